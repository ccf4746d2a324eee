using System.ComponentModel;
using System.Diagnostics;
using Parkside.Host;
using Parkside.Log;

namespace Parkside.Desktop;

/// <summary>Opens web addresses with the system's opener, the address passed as an argument and never through a shell line.</summary>
public sealed class BrowserOpener(IGameLog log) : IBrowser
{
    public void Open(string address)
    {
        if (StartInfo(address) is not { } start)
        {
            log.Error($"not opening '{address}': only http and https addresses are opened");
            return;
        }
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"cannot open {address}: {ex.Message}");
        }
    }

    /// <summary>How the address is handed to the opener of this system, or none for an address that is not a web address.</summary>
    internal static ProcessStartInfo? StartInfo(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            return null;
        }
        var text = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(text) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(text);
        return start;
    }
}
