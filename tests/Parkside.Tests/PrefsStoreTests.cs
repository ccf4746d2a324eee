using Parkside.Platform;

namespace Parkside.Tests;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("parkside-store-").FullName;
    private readonly RecordingLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Missing_keys_read_0_and_flushed_values_survive_a_reopen()
    {
        var store = new PrefsStore(_dir, _log);
        Assert.Equal(0, store.Get("saved0"));
        store.Set("saved0", 2);
        store.Set("saved7", -3);
        store.Flush();
        var again = new PrefsStore(_dir, _log);
        Assert.Equal(2, again.Get("saved0"));
        Assert.Equal(-3, again.Get("saved7"));
        Assert.Equal(0, again.Get("saved1"));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [SkippableFact]
    public void The_file_is_readable_by_its_owner_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
        var store = new PrefsStore(Path.Combine(_dir, "fresh"), _log);
        store.Set("saved0", 2);
        store.Flush();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        }
    }

    [Theory]
    [InlineData("{\"saved0\": 2, \"saved1\"")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    public void A_torn_or_garbage_file_is_kept_aside_and_read_as_empty(string text)
    {
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllText(path, text);
        var store = new PrefsStore(_dir, _log);
        Assert.Equal(0, store.Get("saved0"));
        var aside = Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Contains("kept as", StringComparison.Ordinal));
        // A save afterwards does not touch the kept copy.
        store.Set("saved0", 2);
        store.Flush();
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void An_oversized_file_is_kept_aside()
    {
        File.WriteAllText(Path.Combine(_dir, PrefsStore.FileName), new string(' ', (int)PrefsStore.MaxFileBytes + 1));
        var store = new PrefsStore(_dir, _log);
        Assert.Empty(store.Values);
        Assert.Single(Directory.GetFiles(_dir, "*.unreadable-*"));
    }

    [Fact]
    public void Values_that_are_not_32_bit_integers_read_0_and_the_rest_are_kept()
    {
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllText(path, "{\"saved0\": 2, \"saved1\": 99999999999, \"saved2\": \"x\", \"saved3\": -7}");
        var store = new PrefsStore(_dir, _log);
        Assert.Equal(2, store.Get("saved0"));
        Assert.Equal(0, store.Get("saved1"));
        Assert.Equal(0, store.Get("saved2"));
        Assert.Equal(-7, store.Get("saved3"));
        // The hand-edited original stays on disk beside the store.
        Assert.Single(Directory.GetFiles(_dir, "*.unreadable-*"));
    }
}
