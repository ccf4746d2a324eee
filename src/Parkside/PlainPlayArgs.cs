namespace Parkside;

/// <summary>
/// The window's usual options read without the command-line library, whose set-up would cost start-up. Null for
/// anything it does not know plainly (a command, help, another form or value): the full parser then decides.
/// </summary>
internal sealed record PlainPlayArgs(string Window, bool Fullscreen, string? DataDir, bool AdsFill, int? Frames, bool Hidden)
{
    public static PlainPlayArgs? Read(string[] args)
    {
        var read = new PlainPlayArgs("540x960", false, null, true, null, false);
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--fullscreen":
                    read = read with { Fullscreen = true };
                    continue;
                case "--hidden":
                    read = read with { Hidden = true };
                    continue;
                case "--window" when value is not null:
                    read = read with { Window = value };
                    break;
                case "--data-dir" when !string.IsNullOrEmpty(value) && !value.StartsWith('-'):
                    read = read with { DataDir = value };
                    break;
                case "--ads" when value is "fill" or "nofill":
                    read = read with { AdsFill = value == "fill" };
                    break;
                case "--frames" when int.TryParse(value, out var frames) && frames > 0:
                    read = read with { Frames = frames };
                    break;
                default:
                    return null;
            }
            i++;
        }
        return read;
    }
}
