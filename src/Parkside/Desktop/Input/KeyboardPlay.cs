using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Desktop.Input;

/// <summary>
/// The keys besides F11: Tab and Shift+Tab move the focus, Enter taps the focused target, Escape taps the
/// way back out, M mutes, O outlines every target. A key that taps says where, so that the tap goes the same
/// way as a pointer's (advertising first, then hit testing) and is traced and recorded alike.
/// </summary>
public sealed class KeyboardPlay(RaylibAudioDevice? audio, TextWriter? trace)
{
    /// <summary>Handles the key; the canvas point it taps, if any.</summary>
    public (float X, float Y)? Press(PressKind key, GameHost host, AdCards ads)
    {
        trace?.WriteLine($"key {Name(key)}");
        var comforts = host.Comforts;
        switch (key)
        {
            case PressKind.MuteKey:
                comforts.ToggleMute();
                audio?.SetMuted(comforts.Muted);
                trace?.WriteLine(comforts.Muted ? "sound off" : "sound on");
                return null;
            case PressKind.OutlineKey:
                comforts.ToggleOutlines();
                return null;
            case PressKind.Tab or PressKind.BackTab when !ads.CardShown:
                var focus = comforts.MoveFocus(host.Screen, backwards: key == PressKind.BackTab);
                trace?.WriteLine($"focus {focus?.Name ?? "-"}");
                return null;
            // A full-screen card takes the keys that tap: both close it once it may be closed.
            case PressKind.Enter or PressKind.Escape when ads.CardShown:
                return ads.Current.Closable ? (AdCards.CloseButton.CentreX, AdCards.CloseButton.CentreY) : null;
            case PressKind.Enter:
                return CentreOf(comforts.Focus(host.Screen));
            case PressKind.Escape:
                return CentreOf(TapTargets.EscapeTarget(host.Screen, host.Game.IsWayOut));
            default:
                return null;
        }
    }

    private static (float X, float Y)? CentreOf(SceneElement? e) => e is null ? null : (e.DrawRect.CentreX, e.DrawRect.CentreY);

    internal static string Name(PressKind key) => key switch
    {
        PressKind.BackTab => "Shift+Tab",
        PressKind.MuteKey => "M",
        PressKind.OutlineKey => "O",
        _ => key.ToString(),
    };
}
