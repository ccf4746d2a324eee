using System.Diagnostics.CodeAnalysis;
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>What a game brings to the screens it reads: the behaviours its content may name, and what it keeps outside the screen files.</summary>
public interface IScreenAdditions
{
    /// <summary>Reads the tuning values of a behaviour the content names; false when the game has no behaviour of that name.</summary>
    bool TryReadBehaviour(string name, YamlReading y, YamlNode? tuning, string element, [NotNullWhen(true)] out IReadOnlyDictionary<string, BehaviourValue>? values);

    /// <summary>Adds what the game keeps in files of its own (texts, for example) to a screen just read.</summary>
    void Complete(ContentFolder content, Screen screen, List<ContentProblem> problems);

    /// <summary>The steps of the screen's behaviours, in draw order; a value that names no element is a problem.</summary>
    IReadOnlyList<IFrameBehaviour> CreateBehaviours(Screen screen, List<ContentProblem> problems);
}
