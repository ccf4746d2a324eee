using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Parkside.Content;

/// <summary>
/// Reads a small text file whole: at most <see cref="MaxBytes"/>, strict UTF-8. A file whose size reads as 0
/// is never opened, because that is also how pipes and devices look: opening a pipe waits for a writer.
/// </summary>
public static class TextFile
{
    public const int MaxBytes = 1 << 20;

    /// <summary>The text, or a problem that says why there is none, with its line (0 when it concerns the whole file).</summary>
    public static (string? Text, int Line, string Problem) Read(string path)
    {
        byte[] bytes;
        try
        {
            // A link reports its own size; the size that counts is that of the file it leads to.
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? throw new FileNotFoundException($"the link {path} leads nowhere");
            }
            if (info.Length > MaxBytes)
            {
                return (null, 0, $"the file is {info.Length:N0} bytes; a file may have at most {MaxBytes:N0} (1 MiB)");
            }
            if (info.Length == 0)
            {
                return ("", 0, "");
            }
            bytes = new byte[info.Length];
            using var stream = info.OpenRead();
            bytes = bytes[..stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false)];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, 0, "cannot read the file: " + ex.Message);
        }
        ReadOnlySpan<byte> data = bytes;
        if (data.StartsWith(Encoding.UTF8.Preamble))
        {
            data = data[Encoding.UTF8.Preamble.Length..];
        }
        var chars = new char[data.Length];
        if (Utf8.ToUtf16(data, chars, out var read, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
        {
            var line = data[..read].Count((byte)'\n') + 1;
            return (null, line, "the text is not UTF-8");
        }
        var text = new string(chars, 0, written);
        // Line ends and tabs are text; any other control character (a NUL, an escape) was never written by hand.
        if (FirstControl(text) is var at and >= 0)
        {
            return (null, text.AsSpan(0, at).Count('\n') + 1, $"the text holds a control character (U+{(int)text[at]:X4})");
        }
        return (text, 0, "");
    }

    private static int FirstControl(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsControl(text[i]) && text[i] is not ('\n' or '\r' or '\t'))
            {
                return i;
            }
        }
        return -1;
    }
}
