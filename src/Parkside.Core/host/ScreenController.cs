using System.Runtime.CompilerServices;
using Parkside.Ads;
using Parkside.Log;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Host;

/// <summary>
/// Base of the two screen controllers. Element, toggle and clip fields are bound by their names when the
/// controller is created; its methods marked [Operation] are the ones that taps run. A controller is partial:
/// the binding generator writes the members below for it at compile time.
/// </summary>
public abstract class ScreenController : OperationSource
{
    private static readonly object NoFields = new();

    private GameHost? _host;
    private IAudioOutput _audio = null!;

    internal GameHost Host => _host ?? throw new InvalidOperationException("The controller is not attached to a screen.");

    internal void Attach(GameHost host, IAudioOutput output)
    {
        _host = host;
        _audio = output;
    }

    /// <summary>The controller's single audio output: one-shot clips over the screen's music.</summary>
    protected IAudioOutput audio => Host.Trying ? TrialAudio.Instance : _audio;

    protected PrefsStore PlayerPrefs => Outside.Store;
    protected ProcessState Process => Host.Process;
    protected IAdService AdSdk => Outside.Ads;
    protected IGameLog Log => Outside.Log;
    protected IBrowser Browser => Outside.Browser;
    protected IDisplaySettings Display => Outside.Display;

    /// <summary>What lies outside the screen, out of reach of a tap that is only being tried.</summary>
    private GameServices Outside => Host.Trying ? throw new TrialEscape() : Host.Services;

    /// <summary>Sets each element, toggle and clip field to what the screen or the sound bank has under the field's name.</summary>
    protected internal virtual void BindFields(FieldBinder binder)
    {
    }

    /// <summary>The names of the element fields, which the screen binds and the game may show or hide.</summary>
    public virtual IReadOnlyList<string> ElementFieldNames => [];

    /// <summary>The flags: the public boolean fields, in the order they are declared.</summary>
    public virtual IReadOnlyList<string> FlagNames => [];

    /// <summary>A flag's value; none when the controller has no flag of that name.</summary>
    public virtual bool? Flag(string name) => null;

    /// <summary>Sets a flag, for the authors' state panel; false when the controller has no flag of that name.</summary>
    public virtual bool SetFlag(string name, bool value) => false;

    /// <summary>A copy of every field the game changes besides its elements, toggles and clips; equal copies mean equal fields.</summary>
    protected internal virtual object SaveFields() => NoFields;

    protected internal virtual void RestoreFields(object saved)
    {
    }

    /// <summary>Lets go of the references to things outside the screen (advertisement handles), so a trial cannot reach them.</summary>
    protected internal virtual void ReleaseHandles()
    {
    }

    /// <summary>A fresh run of the sequence of that name; none when the controller has no such sequence.</summary>
    protected internal virtual IEnumerable<float>? Sequence(string name) => null;

    /// <summary>Forgets the lists and groups of elements the controller made on first use, so that they are made again from a new screen.</summary>
    protected internal virtual void ForgetCaches()
    {
    }

    /// <summary>Objects besides the controller whose operations the screen's taps may name.</summary>
    public virtual IEnumerable<OperationSource> OperationSources(IBrowser browser) => [];

    /// <summary>Called once when the screen is created, before <see cref="Start"/>.</summary>
    public virtual void Awake()
    {
    }

    public virtual void Start()
    {
    }

    /// <summary>The controller's per-frame work, before behaviours and sequence steps.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Whether the next <see cref="Update"/> has work to do; a controller whose update does something says when.</summary>
    public virtual bool UpdateHasWork => false;

    protected void Play(SoundClip clip) => audio.Play(clip);

    /// <summary>Starts a run of the sequence; its name is the routine's own.</summary>
    /// <param name="written">the routine as the call names it: its name, when that is a plain method name, without asking the runtime</param>
    protected void StartSequence(Func<IEnumerable<float>> routine, [CallerArgumentExpression(nameof(routine))] string written = "") =>
        Host.Sequences.Start(IsPlainName(written) ? written : routine.Method.Name, routine(), Host.Now);

    private static bool IsPlainName(string written) =>
        written.Length > 0 && (char.IsLetter(written[0]) || written[0] == '_') && written.All(c => char.IsLetterOrDigit(c) || c == '_');

    protected void StopSequence(string name) => Host.Sequences.Stop(name);

    /// <summary>Turns every item toggle of the screen off, as a right click does.</summary>
    protected void DeselectItems() => Host.Deselect();

    /// <summary>Loads another screen in place of this one at the end of the frame.</summary>
    protected void LoadScreen(string name) => Host.RequestScreen(name);
}
