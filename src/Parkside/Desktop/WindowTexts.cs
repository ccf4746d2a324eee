namespace Parkside.Desktop;

/// <summary>Every text the window draws of its own, so that the font has their glyphs.</summary>
public static class WindowTexts
{
    public static IEnumerable<string> All => [.. AdCards.Texts, .. BrowserOpener.Texts, .. CloseQuestion.Texts];
}
