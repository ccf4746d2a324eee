using System.Diagnostics.CodeAnalysis;
using Parkside.Ads;
using Parkside.Content;
using Parkside.Game;
using Parkside.Motion;
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside;

/// <summary>What the park brings to its screens as they are read: the motion behaviours, the banner, the hint texts and the check of its clue marks.</summary>
public sealed class GameScreens : IScreenAdditions
{
    public bool TryReadBehaviour(string name, YamlReading y, YamlNode? tuning, string element, [NotNullWhen(true)] out IReadOnlyDictionary<string, BehaviourValue>? values)
    {
        if (name == nameof(adaptivebaner))
        {
            // The banner has no tuning and no motion; it starts with its screen.
            values = new Dictionary<string, BehaviourValue>();
            return true;
        }
        values = BehaviourTypes.Find(name)?.ReadValues(y, tuning, element);
        return values is not null;
    }

    public void Complete(ContentFolder content, Screen screen, List<ContentProblem> problems)
    {
        HintTexts.Attach(content, screen, problems);
        ClueMarks.Check(screen, problems);
    }

    public IReadOnlyList<IFrameBehaviour> CreateBehaviours(Screen screen, List<ContentProblem> problems) => BehaviourTypes.Create(screen, problems);
}
