using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>
/// Adverts of our own for the desktop: a video card, an interstitial card and a top banner,
/// with no network. Each loads after a short delay in real seconds; one full-screen card is up
/// at a time. Switched off, nothing is ever ready. It answers the way a respectful platform
/// would: no full-screen card while the player is under way (a video held back that way stays
/// back until the next scene), none in the run's first minute, at most one every three minutes.
/// </summary>
public sealed class HouseAdverts : IAdvertProvider, IAdvertOverlay
{
    public const float BannerWidth = 320f;
    public const float BannerHeight = 50f;

    readonly Action<string>? log;
    readonly VideoService video;
    readonly List<Holder> holders = new();
    Card? card;

    public HouseAdverts(bool enabled = true, Action<string>? log = null)
    {
        Enabled = enabled;
        this.log = log;
        video = new VideoService(this);
    }

    public bool Enabled { get; }
    /// <summary>Seconds from initialise (and from each closed video) until a video is ready.</summary>
    public float VideoLoadDelay { get; init; } = 3f;
    /// <summary>Later videos wait longer, so the same card is not back at every menu click.</summary>
    public float VideoReloadDelay { get; init; } = 45f;
    public float InterstitialLoadDelay { get; init; } = 1.5f;
    public float BannerLoadDelay { get; init; } = 1f;
    /// <summary>A video can be closed only after this many seconds.</summary>
    public float VideoCloseAfter { get; init; } = 5f;
    /// <summary>No full-screen card before the run is this many seconds old.</summary>
    public float FirstCardAfter { get; init; } = 60f;
    /// <summary>Seconds from one full-screen card to the next at least.</summary>
    public float CardGap { get; init; } = 180f;

    /// <summary>True while the player is under way; the host asks the game.</summary>
    public Func<bool>? UnderWay { get; set; }
    /// <summary>Title and body of a card (video or not), so it can carry something useful; null keeps the plain texts.</summary>
    public Func<bool, (string Title, string Body)>? CardText { get; set; }

    /// <summary>Real seconds since the provider was made (the run's age).</summary>
    public float RunSeconds { get; private set; }
    float lastCardAt = float.NegativeInfinity;
    bool videoHeldForScene;
    (string Title, string Body) cardText;

    bool IsUnderWay()
    {
        if (UnderWay?.Invoke() != true) return false;
        videoHeldForScene = true;
        return true;
    }

    string HoldReason() => RunSeconds < FirstCardAfter ? $"none in the first {FirstCardAfter:0} s of a run"
        : RunSeconds - lastCardAt < CardGap ? $"one card at most every {CardGap:0} s"
        : "the player is under way";

    /// <summary>Whether a full-screen card may open now, by the rules above.</summary>
    public bool CardAllowed => RunSeconds >= FirstCardAfter && RunSeconds - lastCardAt >= CardGap && !IsUnderWay();

    public IVideoAdvertService Video => video;
    public string? GameId => video.GameId;
    public int VideosShown { get; private set; }
    public int InterstitialsShown { get; private set; }

    public IInterstitialBannerAds CreateHost(AdvertHost owner)
    {
        var h = new Holder(this, owner.Log);
        holders.Add(h);
        // A new scene's advert host: a video held back in the last scene may be offered again.
        videoHeldForScene = false;
        return h;
    }

    // ---- overlay ----

    public bool IsFullScreenUp => card != null;

    public OverlayCard? FullScreen => card == null ? null : new OverlayCard(
        cardText.Title,
        cardText.Body,
        card.IsVideo ? new Color(16, 58, 92) : new Color(28, 92, 70),
        CloseButton,
        CanClose,
        CanClose ? "Close" : $"Close in {(int)MathF.Ceiling(card.CloseIn)}");

    static (string, string) PlainText(bool isVideo) => isVideo
        ? ("Harbour Ferry", "Steer your ferry through ten busy harbour missions. Pick up every passenger, rescue the swimmers and dock before the clock runs out.")
        : ("Harbour Ferry: all ten levels", "Replay any unlocked level to beat your best score. Thanks for playing!");

    /// <summary>The close button of a card, on the 1280 × 720 reference canvas.</summary>
    public static Rect CloseButton => new(1100, 30, 150, 50);

    bool CanClose => card != null && card.CloseIn <= 0f;

    public Rect? BannerRect(int screenWidth, int screenHeight)
    {
        if (!Enabled || !holders.Exists(h => h.BannerUp)) return null;
        float s = Canvas.ScaleFor(screenWidth, screenHeight);
        float w = BannerWidth * s, h = BannerHeight * s;
        return new Rect((screenWidth - w) / 2f, 0f, w, h);
    }

    public string BannerText => "Harbour Ferry  \u00b7  click to close";

    public void Update(float unscaledDelta)
    {
        if (!Enabled || float.IsNaN(unscaledDelta) || unscaledDelta <= 0f) return;
        RunSeconds += unscaledDelta;
        IsUnderWay();
        if (card != null) card.CloseIn = MathF.Max(0f, card.CloseIn - unscaledDelta);
        video.Advance(unscaledDelta);
        foreach (var h in holders) h.Advance(unscaledDelta);
    }

    public bool Click(Vector2 guiPosition, int screenWidth, int screenHeight)
    {
        if (card != null)
        {
            if (CanClose && ToScreen(CloseButton, screenWidth, screenHeight).Contains(guiPosition)) Close();
            return true; // a full-screen card takes every click
        }
        var banner = BannerRect(screenWidth, screenHeight);
        if (banner is { } r && r.Contains(guiPosition))
        {
            foreach (var h in holders) h.CloseBanner();
            return true;
        }
        return false;
    }

    public void Back()
    {
        if (CanClose) Close();
    }

    /// <summary>A reference-canvas rectangle in window pixels, scaled and centred as the host draws cards.</summary>
    public static Rect ToScreen(Rect reference, int screenWidth, int screenHeight)
    {
        float s = Canvas.ScaleFor(screenWidth, screenHeight);
        float ox = (screenWidth - Canvas.ReferenceWidth * s) / 2f;
        float oy = (screenHeight - Canvas.ReferenceHeight * s) / 2f;
        return new Rect(ox + reference.X * s, oy + reference.Y * s, reference.Width * s, reference.Height * s);
    }

    void Close()
    {
        if (card == null) return;
        bool wasVideo = card.IsVideo;
        card = null;
        if (wasVideo) video.Reload();
    }

    bool TryOpen(bool isVideo)
    {
        if (!Enabled || card != null || !CardAllowed) return false;
        card = new Card(isVideo, isVideo ? VideoCloseAfter : 0f);
        lastCardAt = RunSeconds;
        cardText = CardText?.Invoke(isVideo) ?? PlainText(isVideo);
        if (isVideo) VideosShown++; else InterstitialsShown++;
        log?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"advert: {(isVideo ? "video" : "interstitial")} card shown at {RunSeconds:0} s of the run"));
        return true;
    }

    void Forget(Holder h) => holders.Remove(h);

    sealed class Card(bool isVideo, float closeIn)
    {
        public bool IsVideo { get; } = isVideo;
        public float CloseIn { get; set; } = closeIn;
    }

    /// <summary>A timer that becomes ready once its delay has run out.</summary>
    struct Loader
    {
        float left;
        public bool Active { get; private set; }
        public bool Loaded => Active && left <= 0f;
        public void Begin(float delay) { Active = true; left = MathF.Max(0f, delay); }
        public void Clear() { Active = false; left = 0f; }
        public void Advance(float dt) { if (Active && left > 0f) left -= dt; }
    }

    sealed class VideoService(HouseAdverts owner) : IVideoAdvertService
    {
        Loader loader;
        public string? GameId { get; private set; }

        public void Initialize(string gameId, bool testMode)
        {
            if (GameId != null) return;
            GameId = gameId ?? "";
            if (!owner.Enabled) { owner.log?.Invoke("adverts are switched off in the build settings"); return; }
            loader.Begin(owner.VideoLoadDelay);
        }

        public bool IsReady() => owner.Enabled && loader.Loaded && owner.card == null && owner.CardAllowed && !owner.videoHeldForScene;

        public void Show()
        {
            if (!IsReady()) return;
            loader.Clear();
            owner.TryOpen(isVideo: true);
        }

        public void Advance(float dt) => loader.Advance(dt);
        public void Reload() { if (GameId != null) loader.Begin(owner.VideoReloadDelay); }
    }

    /// <summary>One scene's interstitial and banner; both go with the scene.</summary>
    sealed class Holder(HouseAdverts owner, Action<string> log) : IInterstitialBannerAds, IDisposable
    {
        Loader interstitial;
        Loader banner;
        bool bannerClosed;

        public bool BannerUp => banner.Loaded && !bannerClosed;

        public void RequestInterstitial()
        {
            if (!owner.Enabled) { interstitial.Clear(); return; }
            interstitial.Begin(owner.InterstitialLoadDelay);
        }

        public void RequestBanner()
        {
            bannerClosed = false;
            if (!owner.Enabled) { banner.Clear(); return; }
            banner.Begin(owner.BannerLoadDelay);
        }

        public void ShowInterstitial()
        {
            if (!interstitial.Loaded) { log("interstitial not loaded yet"); return; }
            if (owner.card != null) { log("interstitial not shown: another advert is up"); return; }
            if (!owner.TryOpen(isVideo: false)) { log($"interstitial held back: {owner.HoldReason()}"); return; }
            interstitial.Clear();
        }

        public void CloseBanner() => bannerClosed = true;

        public void Advance(float dt)
        {
            interstitial.Advance(dt);
            banner.Advance(dt);
        }

        // A card already on screen stays until closed; only what this scene was loading goes.
        public void Dispose()
        {
            interstitial.Clear();
            banner.Clear();
            owner.Forget(this);
        }
    }
}
