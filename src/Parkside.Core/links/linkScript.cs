using Parkside.Host;

namespace Parkside.Links;

/// <summary>The three buttons that leave the game for a web page in the system browser.</summary>
public sealed partial class linkScript(IBrowser browser) : OperationSource
{
    // The publisher replaces these placeholders with the game's real identifiers.
    public const string ReviewAddress = "https://store.example.com/store/apps/details?id=com.example.parkside";
    public const string OtherGamesAddress = "https://store.example.com/store/apps/developer?id=Example+Games";
    public const string PrivacyAddress = "https://blog.example.com/search?updated-max=2024-01-01T00:00:00%2B09:00&max-results=10";

    [Operation]
    public void rebyubButton() => browser.Open(ReviewAddress);

    [Operation]
    public void othergamesbutton() => browser.Open(OtherGamesAddress);

    [Operation]
    public void privacybutton() => browser.Open(PrivacyAddress);
}
