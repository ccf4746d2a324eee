/*
 * Checks the game's real content files for colour literals, meaning quoted hex strings of six or
 * eight digits. One test gathers them from the screen and picture YAML and fails for a colour
 * found more than three times or in two files; the other fails when two lines of palette.yaml hold
 * the same value. Both use one pattern and compare in upper case.
 */
using System.Text.RegularExpressions;

namespace Parkside.Tests;

/// <summary>One colour, one name: a colour drawn in more than one place is named in the palette and written by its name.</summary>
public sealed partial class PaletteTests
{
    private const int MostUsesOfALiteral = 3;

    /// <summary>
    /// Group 1 leaves out the quotes. "#112233" and "#112233FF" are different keys, so they count
    /// as two colours.
    /// </summary>
    [GeneratedRegex("\"(#[0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?)\"")]
    private static partial Regex Literal();

    [Fact]
    public void A_colour_written_as_a_literal_stays_in_one_file_and_is_written_at_most_three_times()
    {
        var root = TestWorld.RealContent.Root;
        var uses = Directory.EnumerateFiles(Path.Combine(root, "screens"), "*.yaml", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "pictures"), "*.yaml"))
            .SelectMany(f => Literal().Matches(File.ReadAllText(f)).Select(m => (Colour: m.Groups[1].Value.ToUpperInvariant(), File: Path.GetRelativePath(root, f))))
            .GroupBy(u => u.Colour)
            .Where(g => g.Count() > MostUsesOfALiteral || g.Select(u => u.File).Distinct().Count() > 1)
            .Select(g => $"{g.Key}: {g.Count()} times in {string.Join(", ", g.Select(u => u.File).Distinct())}: name it in palette.yaml")
            .ToList();
        Assert.True(uses.Count == 0, string.Join("\n", uses));
    }

    [Fact]
    public void The_palette_names_each_colour_once()
    {
        var twice = File.ReadAllLines(Path.Combine(TestWorld.RealContent.Root, "palette.yaml"))
            .Select(l => Literal().Match(l))
            .Where(m => m.Success)
            .GroupBy(m => m.Groups[1].Value.ToUpperInvariant())
            .Where(g => g.Count() > 1)
            .Select(g => g.Key)
            .ToList();
        Assert.Empty(twice);
    }
}
