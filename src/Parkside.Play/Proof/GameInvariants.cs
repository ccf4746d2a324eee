using Parkside.Ads;
using Parkside.Game;
using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Play.Proof;

/// <summary>
/// What must hold after every frame and every tap, whatever the player did: at most one of each choice the
/// content marks is on (an item slot's forms, a side's pictures, a dial's faces), nobody ever holds more than
/// five medals, and the blocking overlay never stays up with
/// nothing under way and nothing on it to tap.
/// </summary>
public static class GameInvariants
{
    /// <summary>The first invariant that does not hold, or null.</summary>
    public static string? Broken(GameHost host)
    {
        if (host.Screen is { } screen && ChoiceProblem(screen) is { } choice)
        {
            return choice;
        }
        if (host.Screen?.Find("uwagaki") is not { } overlay)
        {
            return null;
        }
        if (host.Controller is tavrinhomescript game)
        {
            return MedalProblem(game) ?? OverlayProblem(host, game, overlay);
        }
        return overlay.IsVisible && !host.Sequences.AnyRunningBut("") && !AdOnScreen(host)
            ? "the title's cover is up with nothing under way"
            : null;
    }

    /// <summary>At most one member of each choice the content marks is on: an item slot's forms, a side's pictures, a dial's faces.</summary>
    private static string? ChoiceProblem(Screen screen)
    {
        foreach (var group in screen.Choices)
        {
            if (group.OnCount > 1)
            {
                return $"{string.Join(" and ", group.Members.Where(e => e.IsOn).Select(e => e.Name))} are on at once, of the choice at {group.SourceFile}:{group.SourceLine}";
            }
        }
        return null;
    }

    private static string? MedalProblem(tavrinhomescript game)
    {
        var held = MedalsHeld(game) + (game.medaruget.IsVisible ? 1 : 0);
        return held > 5 ? $"{held} medals: {MedalsHeld(game)} in the bar and one more on its pop-up" : null;
    }

    /// <summary>The medals the bar counts, including the five given for the key.</summary>
    public static int MedalsHeld(tavrinhomescript game)
    {
        SceneElement[] counter = [game.medaru0aikon, game.medaru1aikon, game.medaru2aikon, game.medaru3aikon, game.medaru4aikon, game.medaru5aikon];
        var shown = Array.FindLastIndex(counter, e => e.IsOn);
        return game.siyougomedaru5.IsOn ? 5 : Math.Max(shown, 0);
    }

    private static string? OverlayProblem(GameHost host, tavrinhomescript game, SceneElement overlay)
    {
        if (!overlay.IsVisible
            || !game.uwagakikaisiji || game.uwagakiend
            || host.Sequences.AnyRunningBut(tavrinhomescript.ChatterLoopName)
            || AdOnScreen(host))
        {
            return null;
        }
        var screen = host.Screen!;
        // The overlay's own tap closes these.
        SceneElement[] closedByOverlay =
        [
            game.medaruget, game.medaruarikaget, game.akapenget, game.kuriaseetget, game.kuriaseetkakikomiget, game.wetthissyuget,
            game.sakeget, game.jyouroget, game.jyouromizuiriget, game.hasigoget, game.sougankyouget, game.nekojyarasiget,
            game.sukoppuget, game.kagiget, game.saveendtext, game.savefailtext,
        ];
        if (closedByOverlay.Any(e => e.IsVisible) && Reachable(screen, overlay))
        {
            return null;
        }
        // The buttons that take the cover down: the hint dialog's, the hint panel's close and the to-title dialog's.
        SceneElement?[] closers = [screen.Find("hintyesbotan"), screen.Find("hintnobotan"), game.hintkesubotan,
            screen.Find("taitlehekakuninyes"), screen.Find("taitlehekakuninno")];
        if (closers.Any(e => e is not null && Reachable(screen, e)))
        {
            return null;
        }
        return "the cover 'uwagaki' is up with no sequence, fade, pop-up, dialog, save message or hint panel to go on with";
    }

    /// <summary>A tap somewhere on the element reaches it: its centre or a point a little inside one of its corners.</summary>
    private static bool Reachable(Screen screen, SceneElement e)
    {
        if (!e.IsVisible)
        {
            return false;
        }
        var r = e.DrawRect;
        (float X, float Y)[] points =
        [
            (r.CentreX, r.CentreY), (r.X + r.W * 0.1f, r.Y + r.H * 0.1f), (r.X + r.W * 0.9f, r.Y + r.H * 0.1f),
            (r.X + r.W * 0.1f, r.Y + r.H * 0.9f), (r.X + r.W * 0.9f, r.Y + r.H * 0.9f),
        ];
        return points.Any(p => p.X is >= 0 and < Screen.CanvasWidth && p.Y is >= 0 and < Screen.CanvasHeight && screen.HitTest(p.X, p.Y) == e);
    }

    private static bool AdOnScreen(GameHost host) => host.Services.Ads is OfflineAdService { OnScreen: not null };
}
