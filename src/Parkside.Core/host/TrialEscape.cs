namespace Parkside.Host;

/// <summary>Thrown where a tried tap would reach outside the screen; the trial counts the tap as one that answers.</summary>
internal sealed class TrialEscape() : Exception("A tried tap reached outside the screen.");
