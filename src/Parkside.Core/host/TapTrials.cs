using Parkside.Scene;

namespace Parkside.Host;

/// <summary>
/// The tap targets that would answer a tap now, found the way the search finds its moves: each target's tap is
/// run on the game as it stands and undone at once. A tap answers when it changes an element, a toggle, a field
/// of the controller, the process-wide choice or the running sequences, or when it reaches outside the screen
/// (the store, advertising, the browser, the music, another screen). The list is worked out only when asked
/// for, and again only after the game has changed.
/// </summary>
internal sealed class TapTrials(GameHost host)
{
    private (Screen? Screen, long State, long Steps, long Taps) _key = (null, -1, -1, -1);
    private List<SceneElement> _answering = [];

    /// <summary>While a tap is being tried, everything outside the screen is out of reach.</summary>
    public bool Running { get; private set; }

    /// <summary>How many taps have been tried so far.</summary>
    public long Tried { get; private set; }

    /// <summary>The reachable targets, in reading order, whose tap would change something.</summary>
    public List<SceneElement> Answering()
    {
        var screen = host.Screen;
        var key = (screen, screen?.StateRevision ?? -1, host.Sequences.StepsRun, host.TapsRun);
        if (key != _key)
        {
            _answering = TapTargets.Visible(screen).Where(Answers).ToList();
            _key = key;
        }
        return _answering;
    }

    private bool Answers(SceneElement target)
    {
        if (target.Toggle is { isOn: false })
        {
            // The tap selects the item.
            return true;
        }
        if (target.TapOperation is not { } name)
        {
            return false;
        }
        // The behaviours' operations beside the controller's (the links, the outlines) always do something.
        return !host.ControllerOperations.TryGetValue(name, out var operation) || Changes(operation);
    }

    private bool Changes(Action operation)
    {
        Tried++;
        var controller = host.Controller!;
        var screen = new ScreenState(host.Screen!);
        var fields = controller.SaveFields();
        var sequences = host.Sequences.Save();
        var continuing = host.Process.tudukikarahajimeru;
        var taps = host.TapsRun;
        var outside = false;
        controller.ReleaseHandles();
        // Compared without the handles, which the trial let go of.
        var released = controller.SaveFields();
        Running = true;
        try
        {
            operation();
        }
        catch (TrialEscape)
        {
            outside = true;
        }
        finally
        {
            Running = false;
        }
        var changed = outside || !screen.Matches() || !Equals(released, controller.SaveFields()) || !host.Sequences.Matches(sequences)
            || continuing != host.Process.tudukikarahajimeru;
        screen.Restore();
        controller.RestoreFields(fields);
        host.Sequences.Restore(sequences);
        host.Process.tudukikarahajimeru = continuing;
        host.TapsRun = taps;
        return changed;
    }
}
