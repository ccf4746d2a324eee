using System.Diagnostics;
using Parkside.Content;
using Parkside.Play.Authoring;

namespace Parkside.Desktop.Authoring;

/// <summary>
/// Watches the content folder and reads it again, away from the frame thread, once a change has settled; the
/// frame takes each finished read with the moment of the change it answers.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    /// <summary>An editor's save is a few file events in a row; reading waits this long after the last.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(15);

    private readonly ContentFolder _content;
    private readonly FileSystemWatcher _watcher;
    private readonly Lock _gate = new();
    private readonly Timer _settled;
    private long _firstChange;
    private Task<ContentRead>? _reading;
    private long _readingFor;
    private bool _again;

    public ContentWatcher(ContentFolder content)
    {
        _content = content;
        _settled = new Timer(_ => Read());
        _watcher = new FileSystemWatcher(content.Root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName,
        };
        _watcher.Changed += (_, e) => Changed(e.FullPath);
        _watcher.Created += (_, e) => Changed(e.FullPath);
        _watcher.Deleted += (_, e) => Changed(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            Changed(e.OldFullPath);
            Changed(e.FullPath);
        };
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Content is YAML; an editor's swap and backup files beside it are not.</summary>
    private void Changed(string path)
    {
        if (!path.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        lock (_gate)
        {
            _firstChange = _firstChange == 0 ? Stopwatch.GetTimestamp() : _firstChange;
        }
        // Each event of a save puts the read off again, until the save has settled.
        _settled.Change(Settle, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Starts a read of the content, or, while one is under way, asks for another after it.</summary>
    private void Read()
    {
        lock (_gate)
        {
            if (_reading is not null)
            {
                _again = true;
                return;
            }
            if (_firstChange == 0)
            {
                return;
            }
            _readingFor = _firstChange;
            _firstChange = 0;
            var content = _content;
            _reading = Task.Run(() => ContentRead.Of(content));
        }
    }

    /// <summary>On the frame thread: a read that has finished, and when the change it answers was made; null most frames.</summary>
    public (ContentRead Read, long ChangedAt)? Poll()
    {
        (ContentRead, long)? done = null;
        var again = false;
        lock (_gate)
        {
            if (_reading is { IsCompleted: true } finished)
            {
                done = (finished.GetAwaiter().GetResult(), _readingFor);
                _reading = null;
                (again, _again) = (_again, false);
            }
        }
        if (again)
        {
            Read();
        }
        return done;
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _settled.Dispose();
    }
}
