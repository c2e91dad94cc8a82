namespace HarbourFerry.Platform;

/// <summary>The video-advert service: one per run, it keeps its state across scenes.</summary>
public interface IVideoAdvertService
{
    /// <summary>Calls after the first are ignored, so every scene may initialise at start.</summary>
    void Initialize(string gameId, bool testMode);
    bool IsReady();
    /// <summary>Shows the video over the game; a show while one is showing is ignored.</summary>
    void Show();
}

/// <summary>The interstitial and banner adverts held by the "AdsHost" object of a scene.</summary>
public interface IInterstitialBannerAds
{
    void RequestInterstitial();
    void RequestBanner();
    void ShowInterstitial();
}

/// <summary>Supplies the two advert kinds; the desktop provides house adverts, tests a fake.</summary>
public interface IAdvertProvider
{
    IVideoAdvertService Video { get; }
    /// <summary>A fresh interstitial-and-banner holder for one scene's "AdsHost".</summary>
    IInterstitialBannerAds CreateHost(AdvertHost owner);
}

/// <summary>The advert component on "AdsHost": forwards to the provider's holder for this scene.</summary>
public sealed class AdvertHost : Component, IInterstitialBannerAds
{
    IInterstitialBannerAds? inner;
    IInterstitialBannerAds Inner => inner ??= Engine.Adverts.CreateHost(this);

    public void RequestInterstitial() => Inner.RequestInterstitial();
    public void RequestBanner() => Inner.RequestBanner();
    public void ShowInterstitial() => Inner.ShowInterstitial();

    protected internal override void OnRemove() => (inner as IDisposable)?.Dispose();
}

/// <summary>A provider that shows nothing: never ready, requests are logged only.</summary>
public sealed class NullAdverts : IAdvertProvider, IVideoAdvertService
{
    public IVideoAdvertService Video => this;
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady() => false;
    public void Show() { }
    public IInterstitialBannerAds CreateHost(AdvertHost owner) => new NullHost(owner);

    sealed class NullHost(AdvertHost owner) : IInterstitialBannerAds
    {
        public void RequestInterstitial() { }
        public void RequestBanner() { }
        public void ShowInterstitial() => owner.Log("interstitial not loaded yet");
    }
}
