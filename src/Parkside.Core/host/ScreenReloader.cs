using Parkside.Content;
using Parkside.Scene;

namespace Parkside.Host;

/// <summary>
/// Puts the screen on show, read again from changed content, in its own place while the game goes on: the same
/// controller with all its flags and handles, every element that is still there as on or off as it was, the item
/// toggles as they were, and each sequence under way started again from its beginning. Motions start again too.
/// </summary>
public static class ScreenReloader
{
    /// <summary>Rebuilds the host's screen from <paramref name="fresh"/>; a ContentException, and nothing changed, when it does not bind.</summary>
    public static void Reload(GameHost host, Screen fresh)
    {
        if (host.Screen is not { } old || host.Controller is not { } controller)
        {
            throw new InvalidOperationException("No screen is on show.");
        }
        if (fresh.Name != old.Name || fresh.ControllerName != old.ControllerName)
        {
            throw new ArgumentException($"'{fresh.Name}' is read for '{old.Name}'", nameof(fresh));
        }
        // A throwaway controller first: a screen that does not bind must leave the running one untouched.
        var trial = host.Game.Controllers[fresh.ControllerName]();
        ControllerBinder.Bind(trial, fresh, host.Services.Sounds, [.. trial.OperationSources(host.Services.Browser), new Comforts()]);

        foreach (var e in fresh.DrawOrder)
        {
            if (old.Find(e.Name) is not { } was)
            {
                continue;
            }
            e.SetOn(was.IsOn);
            // What a behaviour moves starts again with it; the fade's tint is the game's and stays.
            if (e.Behaviours.Count == 0 && was.Tint != was.AuthoredTint)
            {
                e.Tint = was.Tint;
            }
        }
        foreach (var (name, toggle) in fresh.Toggles)
        {
            toggle.isOn = old.Toggles.GetValueOrDefault(name)?.isOn ?? false;
        }

        var running = host.Sequences.RunningNames;
        host.Sequences.StopAll();
        // The lists and groups the controller made on first use would still hold the old screen's elements.
        controller.ForgetCaches();
        var operations = ControllerBinder.Bind(controller, fresh, host.Services.Sounds, [.. controller.OperationSources(host.Services.Browser), host.Comforts]);
        host.Rebuilt(fresh, operations);
        host.Comforts.ClearFocus();
        foreach (var name in running)
        {
            if (controller.Sequence(name) is { } routine)
            {
                host.Sequences.Start(name, routine, host.Now);
            }
        }
    }
}
