using Parkside.Desktop;
using Parkside.Host;
using Parkside.Play.Proof;

namespace Parkside.Tests;

/// <summary>What closing the window would lose, followed through the whole walkthrough.</summary>
public sealed class UnsavedProgressTests
{
    /// <summary>Where in the walkthrough closing would ask, and whether the save button could be pressed there.</summary>
    internal sealed record Moment(int Line, bool Unsaved, bool CanSave, string Screen, bool Cleared);

    internal static readonly Lazy<List<Moment>> Walked = new(() =>
    {
        var moments = new List<Moment>();
        var result = Walkthrough.Play(TestWorld.RealContent, (session, number, _) =>
        {
            if (session.Host is { } host)
            {
                var progress = host.Controller as IUnsavedProgress;
                var cleared = host.Services.Store.Get(Game.tavrinhomescript.tavrinkuriasitaka) == Game.tavrinhomescript.Marked;
                moments.Add(new Moment(number, progress?.HasUnsavedProgress ?? false, progress is not null && CloseQuestion.CanPressSave(host, progress), host.Screen!.Name, cleared));
            }
        });
        Assert.True(result.Result.Passed, result.Result.ToString());
        return moments;
    });

    /// <summary>The walkthrough's first line before which closing would ask, with the save button there to press or not.</summary>
    internal static int FirstLineWhere(bool canSave) => Walked.Value.First(m => m.Unsaved && m.CanSave == canSave).Line;

    [Fact]
    public void Closing_would_ask_only_with_progress_since_the_last_save_and_never_on_the_title_or_once_cleared()
    {
        var lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));
        var moments = Walked.Value;
        Assert.DoesNotContain(moments, m => m.Screen == GameSetup.TitleScreen && m.Unsaved);
        // A new game has nothing to lose until something is won.
        var firstOnGame = moments.First(m => m.Screen == GameSetup.GameScreen);
        Assert.False(firstOnGame.Unsaved);
        Assert.Contains(moments, m => m.Unsaved && m.CanSave);
        Assert.Contains(moments, m => m.Unsaved && !m.CanSave);
        // Right after each press of the save button nothing is unsaved.
        var afterSaves = moments.Where(m => m.Line >= 2 && lines[m.Line - 2].Trim() == "click savebotan").ToList();
        Assert.NotEmpty(afterSaves);
        Assert.All(afterSaves, m => Assert.False(m.Unsaved, $"line {m.Line}: unsaved right after the save"));
        // The ending writes the clear itself: from the clear screen on, there is nothing to ask about.
        var cleared = moments.Where(m => m.Cleared).ToList();
        Assert.NotEmpty(cleared);
        Assert.All(cleared, m => Assert.False(m.Unsaved, $"line {m.Line}: unsaved after the clear"));
    }
}
