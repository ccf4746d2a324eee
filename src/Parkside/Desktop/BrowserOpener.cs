using System.ComponentModel;
using System.Diagnostics;
using Parkside.Host;
using Parkside.Log;

namespace Parkside.Desktop;

/// <summary>
/// Opens web addresses with the system's opener, the address passed as an argument and never through a shell
/// line. When there is no opener, or it gives up at once, the player is told in one line (<paramref name="cannotOpen"/>,
/// which may be called from another thread) as well as the log.
/// </summary>
public sealed class BrowserOpener(IGameLog log, Action<string>? cannotOpen = null) : IBrowser
{
    /// <summary>An opener that fails later than this has most likely run a browser until it was closed: no news.</summary>
    private static readonly TimeSpan GivesUpWithin = TimeSpan.FromSeconds(15);

    private const string Cannot = "リンクを開けません — Cannot open the link";

    public static IEnumerable<string> Texts => [Cannot + ": no xdg-open open open-url failed"];

    /// <summary>The program that opens addresses in place of the system's own; for tests.</summary>
    internal string? Opener { get; init; }

    /// <summary>The wait for the last opener's end; for tests.</summary>
    internal Task? Watching { get; private set; }

    public void Open(string address)
    {
        if (StartInfo(address, Opener) is not { } start)
        {
            log.Error($"not opening '{address}': only http and https addresses are opened");
            return;
        }
        var opener = start.UseShellExecute ? "open-url" : Path.GetFileName(start.FileName);
        try
        {
            var process = Process.Start(start);
            if (process is not null)
            {
                Watching = Watch(process, address, opener);
            }
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"cannot open {address}: {ex.Message}");
            cannotOpen?.Invoke($"{Cannot}: no {opener}");
        }
    }

    private async Task Watch(Process process, string address, string opener)
    {
        using (process)
        {
            using var patience = new CancellationTokenSource(GivesUpWithin);
            try
            {
                await process.WaitForExitAsync(patience.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (process.ExitCode != 0)
            {
                log.Error($"cannot open {address}: {opener} exited with {process.ExitCode}");
                cannotOpen?.Invoke($"{Cannot}: {opener} failed");
            }
        }
    }

    /// <summary>How the address is handed to the opener of this system, or none for an address that is not a web address.</summary>
    internal static ProcessStartInfo? StartInfo(string address, string? opener = null)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            return null;
        }
        var text = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows() && opener is null)
        {
            return new ProcessStartInfo(text) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
        start.ArgumentList.Add(text);
        return start;
    }
}
