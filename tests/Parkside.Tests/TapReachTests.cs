using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Scene;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>
/// A copy of the real content with one way on made untappable: a close-up's back button off the canvas, a side's
/// arrow under a blocker, the box's tap zone without width. Each is caught by the content check, and by the
/// search or the monkey's invariants, which see taps as the player makes them.
/// </summary>
public sealed class TapReachTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("parkside-reach-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string, string, string, string, string> Mutations => new()
    {
        // file, authored text, mutated text, the element and what validate says of it at its line, what the monkey's invariants say ("" when they cannot see it)
        {
            "suidougawa-cabinet.yaml", "suidougawahakohukinupback\n        rect: [16, 16, 96, 64]", "suidougawahakohukinupback\n        rect: [16, 2147483648, 96, 64]",
            "suidougawahakohukinupback: it can be tapped but lies off the canvas",
            "the way on 'suidougawahakohukinupback' shows at"
        },
        {
            // Just below the canvas: near enough for a tap there to reach it, were taps not kept to the canvas.
            "suidougawa-cabinet.yaml", "suidougawahakohukinupback\n        rect: [16, 16, 96, 64]", "suidougawahakohukinupback\n        rect: [16, 1300, 96, 64]",
            "suidougawahakohukinupback: it can be tapped but lies off the canvas",
            "the way on 'suidougawahakohukinupback' shows at"
        },
        {
            "titioyagawa.yaml", "flip: x}\n  - name: titioyagawahidariaki", "flip: x}\n      - name: blocker\n        rect: [600, 480, 120, 140]\n        catch: true\n  - name: titioyagawahidariaki",
            "titioyagawamigiyajirusi: it can be tapped but 'blocker' (blocker) lies over all of it",
            "the way on 'titioyagawamigiyajirusi' is under 'blocker'"
        },
        {
            "suidougawa.yaml", "rect: [240, 628, 260, 184]", "rect: [240, 628, 0, 184]",
            "suidouhakozone: it can be tapped but has no area (0 × 184)", ""
        },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_way_on_the_player_cannot_tap_is_caught(string file, string authored, string mutated, string validated, string invariant)
    {
        var content = Mutate(file, authored, mutated);
        var lines = File.ReadAllLines(Path.Combine(content.Root, "screens", "gamegamen", file)).ToList();
        string At(string element) => $"content/screens/gamegamen/{file}:{lines.FindIndex(l => l.Trim() == "- name: " + element) + 1}";
        var name = validated[..validated.IndexOf(':', StringComparison.Ordinal)];
        var expected = $"{At(name)}: element '{name}': {validated[(name.Length + 2)..].Replace("(blocker)", $"({At("blocker")})", StringComparison.Ordinal)}";

        Assert.Contains(ContentCheck.Run(content).Select(p => p.ToString()), p => p.StartsWith(expected, StringComparison.Ordinal));

        // The monkey checks its invariants after every event; here, on the side of the way on, the box's close-up open on the water-tap side.
        string[] toTheBox = file == "titioyagawa.yaml" ? [] : ["tap suidougawahe", "tap suidougawahakohukintap"];
        var host = Play(content, ["title", "click newgamebotan", "wait 1.7", .. toTheBox]);
        var broken = GameInvariants.Broken(host) ?? "";
        Assert.True(invariant.Length == 0 ? broken.Length == 0 : broken.StartsWith(invariant, StringComparison.Ordinal), broken);
        // Neither the keyboard's ring nor a tap where it is drawn reaches it.
        var way = host.Screen!.Find(name)!;
        Assert.True(way.IsVisible);
        Assert.DoesNotContain(way, TapTargets.Visible(host.Screen));
        Assert.NotEqual(way, host.Tap(way.DrawRect.CentreX, way.DrawRect.CentreY));
    }

    /// <summary>
    /// The search plays the first step on each copy: the way on that cannot be tapped is no way on, and the state
    /// after the step is never reached. The back button off the canvas breaks the invariants as the step ends.
    /// </summary>
    [Fact]
    public void The_search_has_no_way_on_where_the_player_cannot_tap()
    {
        var steps = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent)).TakeWhile(l => l != Walkthrough.StepMarker + " chatter").ToList();
        SolveResult Solve(ContentFolder content) => new Solver(content, SoundBank.Load(content), walkthrough: steps).Run();

        var plain = Solve(TestWorld.RealContent);
        Assert.True(plain.States == 2, string.Join("\n", plain.Problems));
        foreach (var (file, authored, mutated, invariant) in Mutations.Select(m => ((string)m[0], (string)m[1], (string)m[2], (string)m[4])))
        {
            var result = Solve(Mutate(file, authored, mutated));
            Assert.True(result.States == 1, file);
            if (file == "suidougawa-cabinet.yaml")
            {
                Assert.Contains(result.Problems, p => p.Contains(invariant, StringComparison.Ordinal));
            }
        }
    }

    /// <summary>A fresh copy of the real content with one text of one screen file replaced.</summary>
    private ContentFolder Mutate(string file, string authored, string mutated)
    {
        var root = Path.Combine(_root, Guid.NewGuid().ToString("N"), "content");
        Copy(TestWorld.RealContent.Root, root);
        var path = Path.Combine(root, "screens", "gamegamen", file);
        var text = File.ReadAllText(path);
        Assert.Contains(authored, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(authored, mutated, StringComparison.Ordinal));
        return new ContentFolder(root);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        foreach (var d in Directory.GetDirectories(from))
        {
            Copy(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }

    private GameHost Play(ContentFolder content, string[] lines)
    {
        var dir = Path.Combine(_root, "data-" + Guid.NewGuid().ToString("N"));
        var log = new RecordingLog();
        var sounds = SoundBank.Load(content);
        var session = new ScenarioSession(() => new GameHost(HeadlessServices.Create(content, sounds, dir, log), GameSetup.Game), new PrefsStore(dir, log, StoreFiles.Managed));
        foreach (var line in lines)
        {
            session.Execute(line);
        }
        return session.Host!;
    }
}
