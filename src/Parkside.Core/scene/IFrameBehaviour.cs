namespace Parkside.Scene;

/// <summary>A small per-frame step of one element, such as a motion; the host runs it once a frame.</summary>
public interface IFrameBehaviour
{
    void Frame();
}
