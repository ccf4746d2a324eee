namespace Parkside.Host;

/// <summary>
/// What lives for the whole process rather than for one screen: the title's continue choice, which the game
/// screen reads when it starts. The host owns it, so two games in one process never share it.
/// </summary>
public sealed class ProcessState
{
    /// <summary>True when the player chose to continue.</summary>
    public bool tudukikarahajimeru;
}
