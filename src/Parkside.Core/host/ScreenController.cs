using System.Diagnostics.CodeAnalysis;
using Parkside.Ads;
using Parkside.Log;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Host;

/// <summary>
/// Base of the two screen controllers. Element, toggle and clip fields are bound by their names when the
/// controller is created; its methods marked [Operation] are the ones that taps run.
/// </summary>
/// <remarks>The annotation keeps every controller's fields and operations in the trimmed native build.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class ScreenController
{
    private GameHost? _host;

    internal GameHost Host => _host ?? throw new InvalidOperationException("The controller is not attached to a screen.");

    internal void Attach(GameHost host, IAudioOutput output)
    {
        _host = host;
        audio = output;
    }

    /// <summary>The controller's single audio output: one-shot clips over the screen's music.</summary>
    protected IAudioOutput audio { get; private set; } = null!;

    protected PrefsStore PlayerPrefs => Host.Services.Store;
    protected ProcessState Process => Host.Process;
    protected IAdService AdSdk => Host.Services.Ads;
    protected IGameLog Log => Host.Services.Log;
    protected IBrowser Browser => Host.Services.Browser;
    protected IDisplaySettings Display => Host.Services.Display;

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

    protected void Play(SoundClip clip) => audio.Play(clip);

    /// <summary>Starts a run of the sequence; its name is the routine's own.</summary>
    protected void StartSequence(Func<IEnumerable<float>> routine) =>
        Host.Sequences.Start(routine.Method.Name, routine(), Host.Now);

    protected void StopSequence(string name) => Host.Sequences.Stop(name);

    /// <summary>Loads another screen in place of this one at the end of the frame.</summary>
    protected void LoadScreen(string name) => Host.RequestScreen(name);
}
