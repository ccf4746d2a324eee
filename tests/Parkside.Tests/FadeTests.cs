/*
 * Pins the frame timing of the game screen's start and ending fades, counted through the
 * controller's alpha and the overlay's on state. Each test loads a fresh screen through GameScreen
 * and steps it with world.Frame, so a count starts at the load. The ending fade can be requested
 * early, but it begins only after the start fade has set uwagakikaisiji.
 */
using Parkside.Content;
using Parkside.Game;
using Parkside.Scene;

namespace Parkside.Tests;

public class FadeTests
{
    private static TestWorld GameScreen(ContentFolder? content = null)
    {
        var world = new TestWorld(content);
        world.Host.LoadScreen(GameSetup.GameScreen);
        return world;
    }

    [Fact]
    public void From_alpha_1_the_start_fade_ends_on_the_41st_frame()
    {
        using var world = GameScreen();
        var game = world.Controller<tavrinhomescript>();
        Assert.Equal(1f, game.uwagakialfa);
        world.Frame(40);
        Assert.True(world.E("uwagaki").IsOn);
        Assert.True(game.uwagakialfa > 0f);
        world.Frame();
        Assert.False(world.E("uwagaki").IsOn);
        Assert.True(game.uwagakikaisiji);
        Assert.Equal(new Rgba(1, 1, 1, game.uwagakialfa), world.E("uwagaki").Tint);
        // The alpha is never reset: later showings of the overlay block taps without darkening the park.
        world.Frame(10);
        Assert.True(game.uwagakialfa < 0f);
    }

    [Fact]
    public void An_authored_alpha_of_0_ends_the_start_fade_on_the_first_frame()
    {
        using var fx = new FixtureContent();
        foreach (var file in Directory.GetFiles(TestWorld.RealContent.Root, "*.yaml", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(TestWorld.RealContent.Root, file);
            if (rel != "sounds.yaml")
            {
                fx.With(rel, File.ReadAllText(file));
            }
        }
        var overlay = File.ReadAllText(Path.Combine(fx.Root, "screens/gamegamen/overlay.yaml"));
        // The last two hex digits are the alpha, so the overlay is authored fully transparent. The
        // match needs this exact indentation and a bare \n; if it fails, the text stays unchanged
        // and the alpha check below catches it.
        fx.With("screens/gamegamen/overlay.yaml", overlay.Replace("    tap: uwagakitap\n", "    tap: uwagakitap\n    tint: \"#FFFFFF00\"\n"));
        using var world = GameScreen(fx.Folder);
        Assert.Equal(0f, world.Controller<tavrinhomescript>().uwagakialfa);
        world.Frame();
        Assert.False(world.E("uwagaki").IsOn);
    }

    [Fact]
    public void The_ending_fade_waits_for_the_start_fade_and_then_runs_up_to_2_and_back()
    {
        using var world = GameScreen();
        var game = world.Controller<tavrinhomescript>();
        game.uwagakiend = true;
        world.Frame(40);
        Assert.False(world.E("kuriagamen").IsOn);
        Assert.True(game.uwagakialfa < 1f);
        // The 41st frame finishes the start fade, so the loops below count only frames of the
        // ending fade.
        world.Frame();
        Assert.True(game.uwagakikaisiji);
        var fadeIn = 0;
        // The cap of 200 turns a fade that never ends into a failed count instead of a hang.
        while (!game.uwagakiendorikaesi && fadeIn < 200)
        {
            world.Frame();
            fadeIn++;
        }
        Assert.Equal(82, fadeIn);
        Assert.True(world.E("kuriagamen").IsOn);
        Assert.True(world.E("sepiamae").IsOn);
        var fadeOut = 0;
        while (game.uwagakiend && fadeOut < 200)
        {
            world.Frame();
            fadeOut++;
        }
        Assert.Equal(82, fadeOut);
        Assert.False(world.E("uwagaki").IsOn);
    }
}
