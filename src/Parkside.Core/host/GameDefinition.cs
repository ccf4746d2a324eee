using Parkside.Content;

namespace Parkside.Host;

/// <summary>What the host needs to know of the game it runs: its controllers, what its screens are read with, and what starts with each screen.</summary>
public sealed class GameDefinition
{
    /// <summary>The controller of each screen, by the name its manifest gives.</summary>
    public required IReadOnlyDictionary<string, Func<ScreenController>> Controllers { get; init; }

    public required IScreenAdditions Screens { get; init; }

    /// <summary>Runs after a screen's controller has started.</summary>
    public Action<GameHost>? ScreenStarted { get; init; }

    /// <summary>Operations that leave what is open (a close-up's back button, a dialog's no): the way out that Escape takes.</summary>
    public Func<string, bool> IsWayOut { get; init; } = _ => false;
}
