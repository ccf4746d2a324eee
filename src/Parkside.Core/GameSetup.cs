using Parkside.Ads;
using Parkside.Game;
using Parkside.Host;
using Parkside.Title;

namespace Parkside;

/// <summary>The game's two screens' controllers and the services a host needs, put together once.</summary>
public static class GameSetup
{
    public const string TitleScreen = "taitlegamen";
    public const string GameScreen = "gamegamen";

    /// <summary>Operations that leave what is open: the overlay's tap that closes a pop-up, the dialogs' no, the hint panel's close.</summary>
    private static readonly HashSet<string> Closes = new(StringComparer.Ordinal) { "uwagakitap", "hintno", "hintkesu", "titleheno" };

    /// <summary>Every close-up's back button, and the enlarged item view's, runs an operation named "back to …".</summary>
    private const string BackSuffix = "modoru";

    public static readonly GameDefinition Game = new()
    {
        Controllers = new Dictionary<string, Func<ScreenController>>(StringComparer.Ordinal)
        {
            [nameof(startscript)] = () => new startscript(),
            [nameof(tavrinhomescript)] = () => new tavrinhomescript(),
        },
        Screens = new GameScreens(),
        ScreenStarted = host => adaptivebaner.StartAll(host.Screen!, host.Services.Ads, host.WhenScreenEnds),
        IsWayOut = op => Closes.Contains(op) || op.EndsWith(BackSuffix, StringComparison.Ordinal),
    };
}
