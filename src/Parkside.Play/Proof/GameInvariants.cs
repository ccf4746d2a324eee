using System.Runtime.CompilerServices;
using Parkside.Ads;
using Parkside.Game;
using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Play.Proof;

/// <summary>
/// What must hold after every frame and every tap, whatever the player did: at most one of each choice the
/// content marks is on (an item slot's forms, a side's pictures, a dial's faces), nobody ever holds more than
/// five medals, the blocking overlay never stays up with nothing under way and nothing on it to tap, and every
/// way on that shows can be tapped.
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
            return MedalProblem(game) ?? OverlayProblem(host, game, overlay) ?? WayOnProblem(host, overlay);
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

    /// <summary>
    /// Every way on that shows (a close-up's way back, a dialog's no, a side's arrows) takes a tap at its centre, or
    /// gives it to another way on or to something opened over it. One off the canvas, with no area, or under an
    /// element that is always there strands the player however the game goes.
    /// </summary>
    private static string? WayOnProblem(GameHost host, SceneElement overlay)
    {
        if (overlay.IsVisible || host.Sequences.AnyRunningBut(tavrinhomescript.ChatterLoopName) || AdOnScreen(host))
        {
            return null;
        }
        var screen = host.Screen!;
        var order = screen.DrawOrder;
        foreach (var i in WaysOn(host, screen))
        {
            var e = order[i];
            if (!e.IsVisible)
            {
                continue;
            }
            var r = e.DrawRect;
            if (!(r.W > 0 && r.H > 0) || !Screen.OnCanvas(r.CentreX, r.CentreY))
            {
                return $"the way on '{e.Name}' shows at ({r.X}, {r.Y}, {r.W} × {r.H}), where it cannot be tapped";
            }
            if (screen.HitTest(r.CentreX, r.CentreY) is { } hit && hit != e && !IsWayOn(host, hit) && !OpenedOver(hit, e))
            {
                return $"the way on '{e.Name}' is under '{hit.Name}', which is always there and takes its taps";
            }
        }
        return null;
    }

    /// <summary>The places in draw order of the screen's ways on; the same for every copy of a screen, so found once for all of them.</summary>
    private static int[] WaysOn(GameHost host, Screen screen)
    {
        if (WaysOnKnown.TryGetValue(screen.Template, out var known) && known.Game == host.Game)
        {
            return known.Places;
        }
        var order = screen.DrawOrder;
        var places = Enumerable.Range(0, order.Count).Where(i => IsWayOn(host, order[i])).ToArray();
        WaysOnKnown.AddOrUpdate(screen.Template, new WaysOnOf(host.Game, places));
        return places;
    }

    private sealed record WaysOnOf(GameDefinition Game, int[] Places);

    private static readonly ConditionalWeakTable<object, WaysOnOf> WaysOnKnown = [];

    /// <summary>A way out of what is open, or a walk round the park.</summary>
    private static bool IsWayOn(GameHost host, SceneElement e) =>
        e.TapOperation is { } op && (host.Game.IsWayOut(op) || e.Name.EndsWith("yajirusi", StringComparison.Ordinal));

    /// <summary>The cover, or an ancestor of it that is not also the covered element's, was hidden as authored: it was opened.</summary>
    private static bool OpenedOver(SceneElement cover, SceneElement under)
    {
        for (var c = cover; c is not null; c = c.Parent)
        {
            for (var u = under; u is not null; u = u.Parent)
            {
                if (u == c)
                {
                    return false;
                }
            }
            if (!c.AuthoredOn)
            {
                return true;
            }
        }
        return false;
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
        return points.Any(p => screen.HitTest(p.X, p.Y) == e);
    }

    private static bool AdOnScreen(GameHost host) => host.Services.Ads is OfflineAdService { OnScreen: not null };
}
