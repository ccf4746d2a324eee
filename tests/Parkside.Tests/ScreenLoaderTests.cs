/*
 * Writes small YAML screens into a fixture folder, loads them with ScreenLoader under the real
 * game's screen settings, and compares the result with the text. The first test splits one screen
 * over two parts, so that nesting, a parent from the other part and the defaults all show in one
 * load. The second covers a screen that lists no parts.
 */
using Parkside.Content;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>A screen is what its files say: order, nesting, places, taps, colours and behaviours.</summary>
public sealed class ScreenLoaderTests
{
    [Fact]
    public void A_screen_reads_as_its_files_say()
    {
        using var fx = new FixtureContent()
            .With("screens/x.yaml", "# the title\nmusic: parkwalk\ncontroller: startscript\nparts:\n  - t/a.yaml\n  - t/b.yaml\n")
            .With("screens/t/a.yaml", """
                elements:
                  - name: back
                    rect: [10, 20, 300, 400]
                    tint: "#FF000080"
                    behaviours: [adaptivebaner, tenguidouScript]
                    children:
                      - name: button
                        rect: [5, 6, 50, 60]
                        tap: loadgametap
                        children:
                          - name: label
                            on: false
                  - name: shield
                    catch: true
                  - name: glass
                    tap: newgametap
                    catch: false
                """)
            .With("screens/t/b.yaml", "parent: back\nelements:\n  - name: inner\n  - name: outer\n    parent: shield\n");
        var screen = ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens);

        Assert.Equal(("startscript", 3, "parkwalk"), (screen.ControllerName, screen.ControllerLine, screen.Music));
        // Drawn as a tree: each element over its parent, after the children its parent had before it.
        Assert.Equal("back button label inner shield outer glass", string.Join(' ', screen.DrawOrder.Select(e => e.Name)));
        // A dash stands for no parent. The parent at the head of b.yaml holds for inner, which
        // names none; outer's own entry wins and puts it under shield.
        string ParentOf(string name) => screen.Find(name)!.Parent?.Name ?? "-";
        Assert.Equal("- back button - - back shield", string.Join(' ', new[] { "back", "button", "label", "shield", "glass", "inner", "outer" }.Select(ParentOf)));

        var button = screen.Find("button")!;
        // A rect is relative to its parent: back at 10, 20 and button at 5, 6 give 15, 26, with
        // the size unchanged.
        Assert.Equal(new RectF(15, 26, 50, 60), button.CanvasRect);
        Assert.Equal(("content/screens/t/a.yaml", 7), (button.SourceFile, button.SourceLine));
        Assert.Equal("loadgametap", button.TapOperation);
        Assert.False(screen.Find("label")!.IsOn);
        Assert.True(button.IsOn);

        var back = screen.Find("back")!;
        Assert.Equal("FF000080", back.Tint.ToHex());
        // An element without a tint reads as opaque white; its parent's tint does not show up
        // here.
        Assert.Equal("FFFFFFFF", button.Tint.ToHex());
        Assert.Equal(["adaptivebaner", "tenguidouScript"], back.Behaviours.Select(b => b.Name));

        // A tap catches by default, and catch says otherwise either way.
        Assert.Equal("True False True False", string.Join(' ', new[] { "button", "label", "shield", "glass" }.Select(n => screen.Find(n)!.CatchesTaps)));
    }

    [Fact]
    public void A_screen_without_parts_is_an_empty_screen()
    {
        using var fx = new FixtureContent().With("screens/x.yaml", "controller: startscript\n");
        Assert.Empty(ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens).DrawOrder);
    }
}
