using System.CommandLine.Parsing;
using System.Globalization;

namespace Parkside;

/// <summary>Option values read with messages of our own, so that a mistake is one plain line and never names a .NET type.</summary>
internal static class OptionValues
{
    public const int Smallest = 100;
    public const int Largest = 10000;

    /// <summary>A whole number from <paramref name="least"/> to <paramref name="most"/>, written in plain digits.</summary>
    public static long? WholeNumber(ArgumentResult r, long least, long most = long.MaxValue)
    {
        var given = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (long.TryParse(given, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= least && n <= most)
        {
            return n;
        }
        var range = least > int.MinValue ? $" of at least {least}" : "";
        r.AddError($"{OptionName(r)} takes a whole number{range}, not '{given}'");
        return null;
    }

    /// <summary>WIDTHxHEIGHT in window pixels, each from 100 to 10000.</summary>
    public static WindowSize? Size(ArgumentResult r)
    {
        var given = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (WindowSize.TryParse(given) is { } size)
        {
            return size;
        }
        r.AddError($"{OptionName(r)} takes WIDTHxHEIGHT, each from {Smallest} to {Largest}, such as 540x960, not '{given}'");
        return null;
    }

    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "the value";
}

/// <summary>A window's size as the command line gives it.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static WindowSize? TryParse(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= OptionValues.Smallest and <= OptionValues.Largest && h is >= OptionValues.Smallest and <= OptionValues.Largest
            ? new WindowSize(w, h)
            : null;
    }

    public override string ToString() => $"{Width}x{Height}";
}
