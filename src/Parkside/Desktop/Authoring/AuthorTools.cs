using System.Diagnostics;
using Parkside.Content;
using Parkside.Desktop.Input;
using Parkside.Host;
using Parkside.Log;
using Parkside.Play.Authoring;
using Parkside.Store;

namespace Parkside.Desktop.Authoring;

/// <summary>
/// What <c>--watch</c> adds to the window: content read again and put in place as it is saved, a strip naming
/// what is wrong with it, and the state panel on F1. A plain start makes none of it.
/// </summary>
internal sealed class AuthorTools : IDisposable
{
    private const int WarmReads = 4;

    private readonly ContentWatcher _watcher;
    private readonly StatePanel _panel;
    private readonly IGameLog _log;
    private readonly PanelDrawer _drawer = new();
    private GameHost? _host;
    private string? _strip;
    private IReadOnlyList<PanelLine> _lines = [];
    private bool _panelShown;
    private bool _redraw = true;

    public AuthorTools(ContentFolder content, IGameLog log, IStoreFiles storeFiles)
    {
        _log = log;
        _watcher = new ContentWatcher(content);
        StoreFiles = new TriedStateFiles(storeFiles);
        _panel = new StatePanel(StoreFiles);
        Templates = new ScreenTemplates(content, GameSetup.Game.Screens);
        log.Info($"Watching {content.Root} for changes; F1 shows the state panel.");
        // A few reads while the author has not yet changed anything: the runtime compiles the reading code fully only
        // once it has run a while, and the first change would otherwise take three times as long as the later ones.
        _ = Task.Run(async () =>
        {
            for (var i = 0; i < WarmReads; i++)
            {
                ContentRead.Of(content);
                await Task.Delay(200).ConfigureAwait(false);
            }
        });
    }

    /// <summary>The content an author edits: the nearest content folder at or above <paramref name="dir"/>, else the one shipped beside the program.</summary>
    public static ContentFolder ContentToWatch(string dir)
    {
        for (var d = new DirectoryInfo(dir); d is not null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "screens")))
            {
                return new ContentFolder(Path.Combine(d.FullName, "content"));
            }
        }
        return ContentFolder.Default();
    }

    /// <summary>The progress store's files, which refuse every write once a state has been tried on the panel.</summary>
    public TriedStateFiles StoreFiles { get; }

    /// <summary>The last good screens, which every load of a screen copies.</summary>
    public ScreenTemplates Templates { get; }

    public IPressSource Presses(IPressSource source) => new AuthorPresses(source, this);

    /// <summary>Before the frame's input: puts in content read since the last frame. True when the window must be drawn again.</summary>
    public bool Frame(GameHost host)
    {
        _host = host;
        if (_watcher.Poll() is var (read, changedAt))
        {
            Take(host, read, changedAt);
        }
        if (_panelShown)
        {
            var lines = _panel.Lines(host);
            if (!lines.SequenceEqual(_lines))
            {
                _lines = lines;
                _redraw = true;
            }
        }
        var redraw = _redraw;
        _redraw = false;
        return redraw;
    }

    private void Take(GameHost host, ContentRead read, long changedAt)
    {
        var strip = read.Summary;
        if (strip is null)
        {
            read.KeepIn(Templates);
            try
            {
                if (read.ApplyTo(host))
                {
                    _log.Info($"Content reloaded {Stopwatch.GetElapsedTime(changedAt).TotalMilliseconds:0} ms after the change (read and checked in {read.ReadTime.TotalMilliseconds:0} ms).");
                }
            }
            catch (ContentException ex)
            {
                strip = ex.Problems.Count > 0 ? ex.Problems[0].ToString() : ex.Message;
            }
        }
        if (strip is not null)
        {
            _log.Error($"Content not reloaded: {strip}");
        }
        _redraw |= strip != _strip;
        _strip = strip;
    }

    /// <summary>After the scene is presented: the strip and the panel over it, in the window's own pixels.</summary>
    public void Draw(FontAtlas font) => _drawer.Draw(font, _strip, _panelShown ? _lines : null);

    internal void TogglePanel()
    {
        _panelShown = !_panelShown;
        _lines = _panelShown && _host is not null ? _panel.Lines(_host) : [];
        _redraw = true;
    }

    /// <summary>A left press in the window: taken by the panel when it lands on it (a flag's line switches the flag).</summary>
    internal bool TakeClick(float x, float y)
    {
        var (inside, flag) = _drawer.Hit(x, y);
        if (!_panelShown || !inside)
        {
            return false;
        }
        if (flag is not null && _host is not null && _panel.Toggle(_host, flag))
        {
            _lines = _panel.Lines(_host);
            _redraw = true;
        }
        return true;
    }

    public void Dispose() => _watcher.Dispose();
}
