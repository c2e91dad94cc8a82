namespace HarbourFerry.Game.Mission;

/// <summary>The advert identifiers of this build; every scene that shows adverts reads them here.</summary>
public static class AdvertSettings
{
    public const string GameId = "harbour-ferry-desktop";
    public const string InterstitialUnit = "house-interstitial";
    public const string BannerUnit = "house-banner";

    /// <summary>
    /// A build without adverts sets this false; HARBOUR_FERRY_ADVERTS=off turns them off for one
    /// run (screenshots, the autopilot in a window).
    /// </summary>
    public static readonly bool Enabled = !string.Equals(Environment.GetEnvironmentVariable("HARBOUR_FERRY_ADVERTS"), "off", StringComparison.OrdinalIgnoreCase);
}
