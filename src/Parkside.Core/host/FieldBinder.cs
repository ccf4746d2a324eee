using Parkside.Content;
using Parkside.Scene;
using Parkside.Sound;

namespace Parkside.Host;

/// <summary>
/// What a controller's generated binding asks for by field name: the screen's element, its item toggle, or the
/// sound bank's clip. A name with nothing behind it is noted against the screen's manifest and binds to nothing.
/// </summary>
public sealed class FieldBinder
{
    private readonly string _controller;
    private readonly Screen _screen;
    private readonly SoundBank _sounds;
    private readonly List<ContentProblem> _problems;

    internal FieldBinder(string controller, Screen screen, SoundBank sounds, List<ContentProblem> problems)
    {
        _controller = controller;
        _screen = screen;
        _sounds = sounds;
        _problems = problems;
    }

    public SceneElement Element(string field) => _screen.Find(field) ?? Missing<SceneElement>(field, "has no element");

    public ItemToggle Toggle(string field) =>
        _screen.Toggles.GetValueOrDefault(field) ?? Missing<ItemToggle>(field, "has no item toggle (no element binds it with 'toggle:')");

    public SoundClip Clip(string field) => _sounds.Clip(field) ?? Missing<SoundClip>(field, $"has no sound in {SoundBank.FileName}");

    private T Missing<T>(string field, string what)
        where T : class
    {
        _problems.Add(new ContentProblem(_screen.ManifestFile, _screen.ControllerLine, $"{_controller} field '{field}' {what}"));
        return null!;
    }
}
