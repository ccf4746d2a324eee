namespace Parkside.Scene;

/// <summary>A small per-frame step of one element, such as a motion; the host runs it once a frame.</summary>
public interface IFrameBehaviour
{
    void Frame();

    /// <summary>Whether the next <see cref="Frame"/> would do nothing; one that cannot tell is never at rest.</summary>
    bool AtRest => false;
}
