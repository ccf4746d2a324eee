using Parkside.Game;
using Parkside.Host;

namespace Parkside.Play.Authoring;

/// <summary>One line of the panel: a heading, a flag (switched when clicked) or a plain line.</summary>
public sealed record PanelLine(string Text, string? Flag = null, bool On = false, bool Heading = false);

/// <summary>
/// What the authors' panel shows of the game on screen: the stage hint the game would choose now, the progress
/// flags and what each item slot holds. A flag can be switched for trying a state; from then on nothing is saved.
/// </summary>
public sealed class StatePanel(TriedStateFiles store)
{
    public bool Tried => store.Tried;

    public IReadOnlyList<PanelLine> Lines(GameHost host)
    {
        if (host.Controller is not tavrinhomescript game)
        {
            return [new PanelLine("the title screen: no flags")];
        }
        var lines = new List<PanelLine> { new($"hint now: {game.HintForStage()}"), new("flags (click to switch)", Heading: true) };
        foreach (var name in tavrinhomescript.ProgressFlagNames)
        {
            var on = game.Flag(name) is true;
            lines.Add(new PanelLine($"{(on ? "[x]" : "[ ]")} {name}", name, on));
        }
        lines.Add(new PanelLine("items", Heading: true));
        var slots = game.SlotElements;
        for (var s = 0; s < slots.Length; s++)
        {
            var held = slots[s].FirstOrDefault(e => e.IsOn)?.Name ?? (s == 0 && game.medaru0aikon.IsOn ? game.medaru0aikon.Name : "-");
            lines.Add(new PanelLine($"{s + 1,2} {held}"));
        }
        if (Tried)
        {
            lines.Add(new PanelLine("a state was tried: saving is off", Heading: true));
        }
        return lines;
    }

    /// <summary>Switches the progress flag; the game will not save again in this run.</summary>
    public bool Toggle(GameHost host, string flag)
    {
        if (host.Controller is not tavrinhomescript game || !tavrinhomescript.ProgressFlagNames.Contains(flag))
        {
            return false;
        }
        store.Tried = true;
        game.SetFlag(flag, game.Flag(flag) is not true);
        host.Services.Log.Info($"Authors' panel: {flag} switched; progress is not saved from now on.");
        return true;
    }
}
