using System.Text.RegularExpressions;
using Parkside.Content;
using Parkside.Scene;

namespace Parkside.Game;

/// <summary>
/// The marks the park's content puts on its clues, checked as a screen is read: <c>teaches</c> names the saved
/// progress flag that reading the element sets, <c>sign</c> the lock and value an element stands for by its
/// colour and mark, written LOCK/VALUE.
/// </summary>
internal static partial class ClueMarks
{
    [GeneratedRegex("^[a-z0-9-]+/[a-z0-9-]+$")]
    private static partial Regex SignForm();

    internal static void Check(Screen screen, List<ContentProblem> problems)
    {
        foreach (var e in screen.DrawOrder)
        {
            if (e.Teaches is { } flag && !tavrinhomescript.ProgressFlagNames.Contains(flag))
            {
                problems.Add(new ContentProblem(e.SourceFile, e.SourceLine, $"element '{e.Name}': teaches: '{flag}' is not a saved progress flag"));
            }
            if (e.Sign is { } sign && !SignForm().IsMatch(sign))
            {
                problems.Add(new ContentProblem(e.SourceFile, e.SourceLine, $"element '{e.Name}': sign: expected LOCK/VALUE, found '{sign}'"));
            }
        }
    }
}
