using Parkside.Scene;

namespace Parkside.Content;

/// <summary>
/// Reads a screen from content/screens/NAME.yaml (its controller, its music and its part files in draw order)
/// and the part files it lists. Every problem is collected; any problem stops the load.
/// </summary>
public static class ScreenLoader
{
    public static string ManifestPath(ContentFolder content, string screen) => content.Relative(Path.Combine("screens", screen + ".yaml"));

    /// <param name="notes">given, it gets the properties written at their default value: the content check reports them, the game loads regardless</param>
    public static Screen Load(ContentFolder content, string screenName, IScreenAdditions game, List<ContentProblem>? notes = null)
    {
        var problems = new List<ContentProblem>();
        var screen = new ScreenReader(content, problems, game).Read(screenName, notes);
        if (screen is not null)
        {
            game.Complete(content, screen, problems);
            screen.MakeMotions = s => game.CreateBehaviours(s, []);
            screen.Motions = game.CreateBehaviours(screen, problems);
        }
        if (problems.Count > 0 || screen is null)
        {
            // A picture placed many times reports its own faults once.
            throw new ContentException(problems.Distinct().ToList());
        }
        return screen;
    }
}
