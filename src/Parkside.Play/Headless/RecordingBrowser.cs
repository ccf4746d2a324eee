/*
 * Appends each address to Opened in call order, launching nothing.
 */
using Parkside.Host;

namespace Parkside.Play.Headless;

public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = [];

    public void Open(string address) => Opened.Add(address);
}
