using Parkside.Log;

namespace Parkside.Content;

/// <summary>One problem found in the authored content, reported as FILE:LINE: MESSAGE on one line.</summary>
public sealed record ContentProblem(string File, int Line, string Message)
{
    public override string ToString() => OneLine.Of($"{File}:{Line}: {Message}");
}

/// <summary>Content that cannot be loaded; carries every problem that was found.</summary>
public sealed class ContentException(IReadOnlyList<ContentProblem> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<ContentProblem> Problems { get; } = problems;
}
