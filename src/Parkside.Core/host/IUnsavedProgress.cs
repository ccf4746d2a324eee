using Parkside.Scene;

namespace Parkside.Host;

/// <summary>A screen whose progress closing the program could lose.</summary>
public interface IUnsavedProgress
{
    /// <summary>Progress on screen that the last save did not write, or that did not reach the disk.</summary>
    bool HasUnsavedProgress { get; }

    /// <summary>The button that saves; closing saves by tapping it as the player would, and only when the player could.</summary>
    SceneElement SaveButton { get; }
}
