using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

/// <summary>An advert provider that records every call in order and is ready only when told.</summary>
sealed class FakeAdverts : IAdvertProvider, IVideoAdvertService
{
    public bool Ready { get; set; }
    /// <summary>Every call except the is-ready query, in order, with the frame it was made in.</summary>
    public List<string> Calls { get; } = new();
    public List<long> ShowFrames { get; } = new();
    public int ReadyQueries { get; private set; }
    public string? GameId { get; private set; }
    public bool? TestMode { get; private set; }
    public Engine? Engine { get; set; }
    public Action? OnShow { get; set; }

    public IVideoAdvertService Video => this;

    public void Initialize(string gameId, bool testMode)
    {
        Calls.Add("Initialize");
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady()
    {
        ReadyQueries++;
        return Ready;
    }

    public void Show()
    {
        Calls.Add("Show");
        ShowFrames.Add(Engine?.Time.FrameCount ?? -1);
        OnShow?.Invoke();
    }

    public int Count(string call) => Calls.Count(c => c == call);

    public IInterstitialBannerAds CreateHost(AdvertHost owner) => new Host(this);

    sealed class Host(FakeAdverts log) : IInterstitialBannerAds
    {
        public void RequestInterstitial() => log.Calls.Add("RequestInterstitial");
        public void RequestBanner() => log.Calls.Add("RequestBanner");
        public void ShowInterstitial() => log.Calls.Add("ShowInterstitial");
    }
}
