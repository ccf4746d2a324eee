namespace Parkside.Scene;

/// <summary>
/// Sibling elements of which at most one is on: a side's picture variants, a dial's faces, the item bar's pages,
/// the hint panel's states. The content marks each group; the game changes it only by choosing one member or
/// clearing it, so that no hand-kept list of what to hide can fall out of step with the pictures.
/// </summary>
public sealed class ChoiceGroup
{
    private readonly SceneElement[] _members;

    internal ChoiceGroup(SceneElement[] members, string file, int line)
    {
        _members = members;
        SourceFile = file;
        SourceLine = line;
        foreach (var m in members)
        {
            m.Choice = this;
        }
    }

    /// <summary>In the order the content lists them.</summary>
    public IReadOnlyList<SceneElement> Members => _members;

    public string SourceFile { get; }
    public int SourceLine { get; }

    /// <summary>The member that is on, or none.</summary>
    public SceneElement? Chosen
    {
        get
        {
            foreach (var m in _members)
            {
                if (m.IsOn)
                {
                    return m;
                }
            }
            return null;
        }
    }

    /// <summary>How many members are on; more than one is a fault of the game or its content.</summary>
    public int OnCount
    {
        get
        {
            var n = 0;
            foreach (var m in _members)
            {
                n += m.IsOn ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Turns every other member off, then this one on.</summary>
    public void Choose(SceneElement member)
    {
        if (member.Choice != this)
        {
            throw new ArgumentException($"'{member.Name}' is not one of the choice that begins with '{_members[0].Name}'", nameof(member));
        }
        foreach (var m in _members)
        {
            if (m != member)
            {
                m.Hide();
            }
        }
        member.Show();
    }

    /// <summary>Turns every member off.</summary>
    public void Clear()
    {
        foreach (var m in _members)
        {
            m.Hide();
        }
    }

    public override string ToString() => string.Join(" | ", _members.Select(m => m.Name));
}
