/*
 * Runs FileLog on a real temporary folder and reads back what reached the file and the console.
 * The console is a TextWriter handed to the log, so a test can capture it, silence it with
 * TextWriter.Null or make it fail. Each test has its own instance and so its own folder, which
 * Dispose deletes; the logs are closed before that, at the end of their using scopes.
 */
using Parkside.Desktop.Files;
using Parkside.Host;

namespace Parkside.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("parkside-log-").FullName;

    private string LogPath => Path.Combine(_dir, FileLog.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Two_writers_on_one_folder_never_cut_each_others_lines()
    {
        using var a = new FileLog(_dir, SystemFiles.Native, TextWriter.Null);
        using var b = new FileLog(_dir, SystemFiles.Native, TextWriter.Null);
        for (var i = 0; i < 200; i++)
        {
            // The lines of a grow from no padding to 199 letters while those of b shrink from 200
            // to 1, so long and short writes alternate and an overwritten piece would show.
            a.Info($"a {i} " + new string('a', i));
            b.Error($"b {i} " + new string('b', 200 - i));
        }
        // Both logs are still open here, so a line has to be in the file once its call returns,
        // not only after Dispose.
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(400, lines.Length);
        // Two fields without spaces come before the level. The anchors and the run of a single
        // letter make a line fail if it contains part of the other writer's.
        Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ (info: a \d+ a*|error: b \d+ b*)$", l));
    }

    /// <summary>A message carries text from files and the system: a line break or escape in it cannot start a line of its own.</summary>
    [Fact]
    public void Every_message_is_one_line_in_the_file_and_on_the_console()
    {
        var console = new StringWriter();
        using (var log = new FileLog(_dir, SystemFiles.Native, console))
        {
            log.Error("Progress file x: the key \"a\nerror: forged\" \u001b[31mis red\r");
        }
        const string Line = @"error: Progress file x: the key ""a\nerror: forged"" \u001B[31mis red\r";
        Assert.EndsWith(" " + Line, Assert.Single(File.ReadAllLines(LogPath)), StringComparison.Ordinal);
        // The console gets the level and the message alone; the file line has more in front, hence
        // EndsWith above.
        Assert.Equal(Line + Environment.NewLine, console.ToString());
    }

    [SkippableFact]
    public void The_file_is_owner_only_even_when_an_older_one_was_not()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        File.WriteAllText(LogPath, "old line\n");
        // Skip.If has already ended the test on Windows; this check is the form the platform
        // analyzer recognises for the Unix calls inside.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(LogPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            using (var log = new FileLog(_dir, SystemFiles.Native, TextWriter.Null))
            {
                log.Info("new line");
            }
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
            // Taking what follows the last ": " strips the fields and level from the new line and
            // leaves "old line" whole. Both being there shows that the file was appended to.
            Assert.Equal(["old line", "new line"], File.ReadAllLines(LogPath).Select(l => l.Split(": ").Last()));
        }
    }

    [Fact]
    public void Past_a_mebibyte_the_file_becomes_the_one_previous_file()
    {
        File.WriteAllText(LogPath + ".1", "oldest\n");
        var line = new string('x', 1000);
        using (var log = new FileLog(_dir, SystemFiles.Native, TextWriter.Null))
        {
            // 1100 lines of over 1000 characters pass the limit once but stay far below twice the
            // limit, so exactly one turnover is expected.
            for (var i = 0; i < 1100; i++)
            {
                log.Info(line);
            }
        }
        var previous = new FileInfo(LogPath + ".1").Length;
        // The file turns over before a line would take it past the limit, so it ends less than one
        // line short. The 1100 here is bytes, an upper bound for a line, not the number of lines.
        Assert.InRange(previous, FileLog.RotateBytes - 1100, FileLog.RotateBytes);
        // Every line is in one of the two, whole; the oldest file is gone.
        var kept = File.ReadAllLines(LogPath + ".1").Concat(File.ReadAllLines(LogPath)).ToList();
        Assert.Equal(1100, kept.Count);
        Assert.All(kept, l => Assert.EndsWith("info: " + line, l, StringComparison.Ordinal));
        Assert.Equal(2, Directory.GetFiles(_dir, FileLog.FileName + "*").Length);

        // A full file left by an earlier run is turned over when the log opens.
        File.WriteAllBytes(LogPath, new byte[FileLog.RotateBytes]);
        using (var log = new FileLog(_dir, SystemFiles.Native, TextWriter.Null))
        {
            log.Info("fresh");
        }
        // A file of exactly RotateBytes already counts as full, and its unchanged length shows
        // that it was moved whole.
        Assert.Equal(FileLog.RotateBytes, new FileInfo(LogPath + ".1").Length);
        Assert.EndsWith("info: fresh", File.ReadAllText(LogPath).Trim(), StringComparison.Ordinal);
    }

    /// <summary>
    /// There is no assertion: the test passes when neither the constructor nor the three calls
    /// throw.
    /// </summary>
    [SkippableTheory]
    [InlineData("the disk is full")]
    [InlineData("the terminal is gone")]
    [InlineData("the data folder is a file")]
    public void A_line_that_cannot_be_written_is_dropped_and_the_game_goes_on(string fault)
    {
        Skip.If(fault == "the disk is full" && !File.Exists("/dev/full"), "no /dev/full");
        var dataDir = _dir;
        TextWriter console = TextWriter.Null;
        switch (fault)
        {
            case "the disk is full":
                // Linux answers every write to /dev/full with a "no space left" error, so the link
                // makes the log's own path fail.
                File.CreateSymbolicLink(LogPath, "/dev/full");
                break;
            case "the terminal is gone":
                console = new BrokenWriter();
                break;
            default:
                // The path given as the folder is an ordinary file, so no log can be created under
                // it.
                dataDir = Path.Combine(_dir, "file");
                File.WriteAllText(dataDir, "");
                break;
        }
        using var log = new FileLog(dataDir, SystemFiles.Native, console);
        log.Info("a line");
        log.Warning("a line");
        log.Error("a line");
    }

    private sealed class BrokenWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The base TextWriter passes its other text overloads down to this one, so they fail as
        /// well.
        /// </summary>
        public override void Write(char value) => throw new IOException("Broken pipe");

        public override void WriteLine(string? value) => throw new IOException("Broken pipe");
    }
}
