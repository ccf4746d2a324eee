using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>
/// In every state the walkthrough passes through, the targets a player needs can be hit with a finger: at least
/// 48 x 48 canvas units, inside the canvas, and not covered by another element that catches taps.
/// </summary>
public sealed class TapTargetAuditTests
{
    private const float Finger = 48;

    [Fact]
    public void Every_target_the_walkthrough_taps_and_every_reachable_target_beside_it_fits_a_finger()
    {
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        var states = 0;
        var run = Walkthrough.Play(TestWorld.RealContent, (session, number, line) =>
        {
            var w = ScenarioSession.Command(line).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w is not ["click", var name] || session.Host?.Screen is not { } screen || screen.Find(name) is not { } target)
            {
                return;
            }
            states++;
            // The tapped target: a finger's square round its centre reaches it, at the place the layout gives it.
            Check(target, problems);
            var r = target.DrawRect;
            var blocked = new HashSet<string>(StringComparer.Ordinal);
            for (var dy = -Finger / 2; dy < Finger / 2; dy += 4)
            {
                for (var dx = -Finger / 2; dx < Finger / 2; dx += 4)
                {
                    // A part of the same thing drawn over it (the tengu over its bar) does what it does.
                    if (screen.HitTest(r.CentreX + dx, r.CentreY + dy) is { } hit && hit != target && hit.TapOperation != target.TapOperation)
                    {
                        blocked.Add(hit.Name);
                    }
                }
            }
            if (blocked.Count > 0)
            {
                problems.Add($"{name}: at line {number} partly covered by {string.Join(", ", blocked.Order(StringComparer.Ordinal))}");
            }
            if (r != target.CanvasRect)
            {
                problems.Add($"{name}: at line {number} moved from its place in the layout to {r}");
            }
            // Everything else the player could tap now, wherever it is not covered.
            foreach (var e in screen.DrawOrder.Where(e => e.IsVisible && e.CatchesTaps && (e.TapOperation is not null || e.Toggle is not null)))
            {
                var d = e.DrawRect;
                if (screen.HitTest(d.CentreX, d.CentreY) == e)
                {
                    Check(e, problems);
                }
            }
        });
        Assert.True(run.Result.Passed, run.Result.ToString());
        Assert.True(states > 200, $"only {states} taps were looked at");
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    private static void Check(SceneElement e, ISet<string> problems)
    {
        var r = e.DrawRect;
        if (r.W < Finger || r.H < Finger)
        {
            problems.Add($"{e.Name}: {r.W} x {r.H} is smaller than {Finger} x {Finger} ({e.SourceFile}:{e.SourceLine})");
        }
        if (r.X < 0 || r.Y < 0 || r.X + r.W > Screen.CanvasWidth || r.Y + r.H > Screen.CanvasHeight)
        {
            problems.Add($"{e.Name}: {r} reaches outside the canvas ({e.SourceFile}:{e.SourceLine})");
        }
    }
}
