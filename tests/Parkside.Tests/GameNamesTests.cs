using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Headless;

namespace Parkside.Tests;

/// <summary>
/// The rooms below the game (the element model, content, store, sound, host and log) serve any game: none of
/// them writes a name of this one. The game's names are what its loaded screens and sound bank hold.
/// </summary>
public class GameNamesTests
{
    private static readonly string[] RoomsBelowTheGame = ["scene", "log", "content", "sound", "store", "host"];

    [Fact]
    public void No_string_in_the_rooms_below_the_game_is_a_name_of_the_game()
    {
        var names = GameNames();
        var found = new List<string>();
        var core = Path.Combine(TestWorld.RepoRoot, "src", "Parkside.Core");
        foreach (var room in RoomsBelowTheGame)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(core, room), "*.cs", SearchOption.AllDirectories))
            {
                var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(file), path: Path.GetRelativePath(TestWorld.RepoRoot, file));
                foreach (var token in tree.GetRoot().DescendantTokens())
                {
                    if (token.Kind() is SyntaxKind.StringLiteralToken or SyntaxKind.InterpolatedStringTextToken && names.Contains(token.ValueText))
                    {
                        found.Add($"{tree.FilePath}:{token.GetLocation().GetLineSpan().StartLinePosition.Line + 1}: \"{token.ValueText}\"");
                    }
                }
            }
        }
        Assert.Empty(found);
    }

    /// <summary>Every element, toggle, operation and clip of the real game.</summary>
    private static HashSet<string> GameNames()
    {
        var sounds = TestWorld.RealSounds.Value;
        var names = new HashSet<string>([.. sounds.ClipNames, .. sounds.MusicNames], StringComparer.Ordinal);
        foreach (var screenName in TestWorld.RealContent.ScreenNames())
        {
            var screen = ScreenLoader.Load(TestWorld.RealContent, screenName, GameSetup.Game.Screens);
            var controller = GameSetup.Game.Controllers[screen.ControllerName]();
            var operations = ControllerBinder.Bind(controller, screen, sounds, [.. controller.OperationSources(new RecordingBrowser()), new Comforts()]);
            names.UnionWith(operations.Keys);
            names.UnionWith(screen.DrawOrder.Select(e => e.Name));
            names.UnionWith(screen.Toggles.Keys);
        }
        return names;
    }
}
