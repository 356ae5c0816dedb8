namespace OutbreakCity.Game.Services;

/// <summary>The game's web addresses. Configuration: the store, and the game's identifier in it.</summary>
public static class GameLinks
{
    public static string storeAddress = "https://play.google.com";
    public static string applicationId = "com.outbreakcity.game";

    static GameLinks() => GameLoop.OnReset(() => { storeAddress = "https://play.google.com"; applicationId = "com.outbreakcity.game"; });

    /// <summary>The game's page in the store: the store's address, "/store/apps/details", the identifier as "id".</summary>
    public static string StorePage() =>
        storeAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(applicationId ?? "");

    public static bool OpenUrl(string url) => WebLinks.Open(url);

    public static bool OpenGameUrl() => WebLinks.Open(StorePage());
}
