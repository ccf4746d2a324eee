/*
 * Walks the screens by name and gathers what the sound bank, the loader, the binding and the tap
 * check report into one list. Each screen has its own try, so a ContentException in one adds its
 * problems and the next screen is still checked. When the sound bank does not load, the music,
 * binding and tap checks are skipped, but controller names are still looked up.
 */
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Scene;
using Parkside.Sound;

namespace Parkside.Play.Proof;

/// <summary>Loads every screen and binds it to its controller, collecting every problem instead of stopping at the first.</summary>
public static class ContentCheck
{
    /// <param name="read">given, it gets each screen that was read whole, by name</param>
    public static List<ContentProblem> Run(ContentFolder content, IDictionary<string, Screen>? read = null)
    {
        var problems = new List<ContentProblem>();
        SoundBank? sounds = null;
        try
        {
            sounds = SoundBank.Load(content);
        }
        catch (ContentException ce)
        {
            problems.AddRange(ce.Problems);
        }
        foreach (var name in content.ScreenNames())
        {
            try
            {
                var screen = ScreenLoader.Load(content, name, GameSetup.Game.Screens, problems);
                // Comes before the checks below, so a screen with a wrong music or controller name
                // is still handed over.
                read?.Add(name, screen);
                if (screen.Music is { } music && sounds is not null && !sounds.HasMusic(music))
                {
                    problems.Add(new ContentProblem(screen.ManifestFile, 1, $"music '{music}' is not in {SoundBank.FileName}"));
                }
                if (!GameSetup.Game.Controllers.TryGetValue(screen.ControllerName, out var make))
                {
                    problems.Add(new ContentProblem(screen.ManifestFile, screen.ControllerLine, $"no controller named '{screen.ControllerName}'"));
                }
                else if (sounds is not null)
                {
                    var controller = make();
                    ControllerBinder.Bind(controller, screen, sounds, [.. controller.OperationSources(new RecordingBrowser()), new Comforts()]);
                    // Reached only when Bind did not throw, so a screen that fails to bind gets no
                    // tap problems.
                    problems.AddRange(TapReach.Problems(screen, ControllerBinder.ElementNames(controller)));
                }
            }
            catch (ContentException ce)
            {
                problems.AddRange(ce.Problems);
            }
        }
        return problems;
    }
}
