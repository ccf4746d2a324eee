using System.Numerics;
using Parkside.Content;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>
/// The locks that ask the player to tell colours apart give every colour a second sign, a shape, on the clue and
/// on the button alike. Each element marked with a sign is drawn alone and seen as eyes without red, green or
/// blue cones see it.
/// </summary>
public sealed class ColourSignTests
{
    /// <summary>Two colours differ to the eye where CIELAB puts them this far apart.</summary>
    private const float Different = 12f;

    /// <summary>
    /// Two signs tell apart when this share of their picture differs: a clear luminance step changes the whole face,
    /// a mark of another shape a tenth of it, while colours that look the same with the same mark differ nowhere.
    /// </summary>
    private const float TellApart = 0.05f;

    /// <summary>Two pictures of the same sign at any size differ in no more than this share; a mark left out is a tenth.</summary>
    private const float Alike = 0.04f;

    private static readonly Lazy<List<(string Lock, string Value, SceneElement Element, Vector3[][] Seen)>> Signs = new(() =>
        [.. ScreenLoader.Load(TestWorld.RealContent, GameSetup.GameScreen, GameSetup.Game.Screens).DrawOrder
            .Where(e => e.Sign is not null)
            .Select(e =>
            {
                var (lockName, value) = (e.Sign![..e.Sign!.IndexOf('/', StringComparison.Ordinal)], e.Sign[(e.Sign.IndexOf('/', StringComparison.Ordinal) + 1)..]);
                var image = SignRaster.Render(e);
                return (lockName, value, e, ColourVision.Kinds.Select(k => image.Select(c => ColourVision.Lab(c, k.Simulation)).ToArray()).ToArray());
            })]);

    [Fact]
    public void Every_two_colours_a_lock_tells_apart_differ_in_every_kind_of_colour_vision()
    {
        var problems = new List<string>();
        foreach (var group in Signs.Value.GroupBy(s => s.Lock))
        {
            var signs = group.ToList();
            Assert.True(signs.Select(s => s.Value).Distinct().Count() > 1, $"{group.Key} has one value only");
            for (var i = 0; i < signs.Count; i++)
            {
                for (var j = i + 1; j < signs.Count; j++)
                {
                    var (a, b) = (signs[i], signs[j]);
                    if (a.Value == b.Value)
                    {
                        continue;
                    }
                    for (var k = 0; k < ColourVision.Kinds.Length; k++)
                    {
                        var share = Differing(a.Seen[k], b.Seen[k]);
                        if (share < TellApart)
                        {
                            problems.Add($"{group.Key}: {a.Element.Name} ({a.Value}) and {b.Element.Name} ({b.Value}) look alike in {ColourVision.Kinds[k].Name}: {share:P0} differs");
                        }
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
    }

    [Fact]
    public void A_clue_shows_its_colour_with_the_same_mark_as_the_button_that_answers_it()
    {
        var problems = new List<string>();
        foreach (var same in Signs.Value.GroupBy(s => (s.Lock, s.Value)))
        {
            var signs = same.ToList();
            foreach (var other in signs.Skip(1))
            {
                var share = Differing(signs[0].Seen[0], other.Seen[0]);
                if (share > Alike)
                {
                    problems.Add($"{same.Key.Lock}/{same.Key.Value}: {other.Element.Name} is not drawn like {signs[0].Element.Name}: {share:P0} differs");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static float Differing(Vector3[] a, Vector3[] b) =>
        (float)a.Zip(b).Count(p => Vector3.Distance(p.First, p.Second) > Different) / a.Length;
}
