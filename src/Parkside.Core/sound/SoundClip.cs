namespace Parkside.Sound;

/// <summary>A named sound, synthesised from its recipe; played once and layered over what the output plays.</summary>
public sealed class SoundClip(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}
