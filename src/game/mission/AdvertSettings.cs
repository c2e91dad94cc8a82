namespace HarbourFerry.Game.Mission;

/// <summary>The advert identifiers of this build; every scene that shows adverts reads them here.</summary>
public static class AdvertSettings
{
    public const string GameId = "harbour-ferry-desktop";
    public const string InterstitialUnit = "house-interstitial";
    public const string BannerUnit = "house-banner";

    /// <summary>A build without adverts turns this off; readonly rather than const so callers keep both branches.</summary>
    public static readonly bool Enabled = true;
}
