namespace Parkside.Motion;

/// <summary>What the content writes for a tuning field: a number, true or false, or an element's name.</summary>
public enum TuningKind
{
    Number,
    Flag,
    Element,
}
