/*
 * Checks the timing and screen rules of the house adverts: video and interstitial cards, the
 * banner, and what a scene change does to them. The local Fixture sets short known delays and puts
 * an AdvertHost in a Menu scene; video goes through ads.Video, the rest through the host. Time
 * moves by calls to ads.Update, mostly through Tick, and no engine frames are run, so a wait can
 * be checked just before and just after its end.
 */
using System.Numerics;

namespace HarbourFerry.Platform.Tests;

public class HouseAdvertsTests
{
    const int W = 1280, H = 720;

    /// <summary>
    /// Inside this class the name Fixture means this method, not the engine kit's class.
    /// FirstCardAfter and CardGap are zero, so the load, reload and close delays are the waits the
    /// tests have to count.
    /// </summary>
    static (HouseAdverts ads, Engine engine, AdvertHost host) Fixture(bool enabled = true)
    {
        var ads = new HouseAdverts(enabled) { VideoLoadDelay = 2f, VideoReloadDelay = 10f, InterstitialLoadDelay = 1f, BannerLoadDelay = 0.5f, VideoCloseAfter = 3f, FirstCardAfter = 0f, CardGap = 0f };
        var engine = new Engine(new EngineOptions { Adverts = ads });
        AdvertHost host = null!;
        engine.Scenes.Register("Menu", s => host = s.CreateObject("AdsHost").AddComponent<AdvertHost>());
        engine.LoadSceneNow("Menu");
        return (ads, engine, host);
    }

    static void Tick(HouseAdverts ads, float seconds, float step = 0.1f)
    {
        // The small margin keeps rounding in t from adding a step: 1.9 seconds at 0.1 must give 19
        // updates, not 20.
        for (float t = 0; t < seconds - 1e-4f; t += step) ads.Update(step);
    }

    static Vector2 CloseCentre() => HouseAdverts.ToScreen(HouseAdverts.CloseButton, W, H).Center;

    [Fact]
    public void Video_is_ready_only_after_its_load_delay_from_initialise()
    {
        var (ads, _, _) = Fixture();
        // Five seconds is well past the two second delay, so the load must be timed from
        // Initialize.
        Tick(ads, 5f);
        Assert.False(ads.Video.IsReady()); // not initialised yet

        ads.Video.Initialize("house", false);
        Tick(ads, 1.9f);
        Assert.False(ads.Video.IsReady());
        Tick(ads, 0.2f);
        Assert.True(ads.Video.IsReady());
        Assert.Equal("house", ads.GameId);
    }

    [Fact]
    public void A_second_initialise_neither_restarts_the_load_nor_changes_the_id()
    {
        var (ads, _, _) = Fixture();
        ads.Video.Initialize("first", false);
        Tick(ads, 1.5f);
        ads.Video.Initialize("second", false);
        // This makes 2.1 seconds since the first call but 0.6 since the second, so the video is
        // ready only if the first load went on.
        Tick(ads, 0.6f);
        Assert.True(ads.Video.IsReady());
        Assert.Equal("first", ads.GameId);
    }

    [Fact]
    public void Video_card_counts_down_before_it_can_be_closed()
    {
        var (ads, _, _) = Fixture();
        ads.Video.Initialize("g", false);
        Tick(ads, 2.1f);
        ads.Video.Show();

        Assert.True(ads.IsFullScreenUp);
        var card = ads.FullScreen!;
        Assert.False(card.CloseEnabled);
        Assert.Equal("Close in 3", card.CloseLabel);

        Assert.True(ads.Click(CloseCentre(), W, H)); // swallowed, but too early to close
        ads.Back();
        Assert.True(ads.IsFullScreenUp);

        // Half of the three seconds is left, and the label rounds 1.5 up to 2.
        Tick(ads, 1.5f);
        Assert.Equal("Close in 2", ads.FullScreen!.CloseLabel);
        Tick(ads, 1.6f);
        Assert.True(ads.FullScreen!.CloseEnabled);
        Assert.Equal("Close", ads.FullScreen!.CloseLabel);

        Assert.True(ads.Click(CloseCentre(), W, H));
        Assert.False(ads.IsFullScreenUp);
        Assert.Null(ads.FullScreen);
    }

    [Fact]
    public void A_shown_video_is_used_up_and_the_next_waits_for_the_reload_delay()
    {
        var (ads, _, _) = Fixture();
        ads.Video.Initialize("g", false);
        Tick(ads, 2.1f);
        ads.Video.Show();
        ads.Video.Show(); // while one shows: ignored
        Assert.Equal(1, ads.VideosShown);
        Tick(ads, 3.1f);
        ads.Back();
        Assert.False(ads.IsFullScreenUp);
        Assert.False(ads.Video.IsReady());
        // This is 12.9 seconds after the show but 9.8 after the close, so the ten seconds count
        // from the close.
        Tick(ads, 9.8f);
        Assert.False(ads.Video.IsReady());
        Tick(ads, 0.3f);
        Assert.True(ads.Video.IsReady());
    }

    [Fact]
    public void Interstitial_loads_after_its_delay_and_closes_at_once()
    {
        var (ads, engine, host) = Fixture();
        host.ShowInterstitial();
        Assert.False(ads.IsFullScreenUp);
        Assert.Contains("interstitial not loaded yet", engine.RecentLog);

        host.RequestInterstitial();
        Tick(ads, 0.8f);
        host.ShowInterstitial();
        Assert.False(ads.IsFullScreenUp);

        Tick(ads, 0.3f);
        host.ShowInterstitial();
        Assert.True(ads.IsFullScreenUp);
        Assert.True(ads.FullScreen!.CloseEnabled);

        ads.Back();
        Assert.False(ads.IsFullScreenUp);

        host.ShowInterstitial(); // the shown one is gone until requested again
        Assert.False(ads.IsFullScreenUp);
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void Requesting_again_discards_the_loading_interstitial_and_starts_over()
    {
        var (ads, _, host) = Fixture();
        host.RequestInterstitial();
        Tick(ads, 0.9f);
        host.RequestInterstitial();
        // By now 1.4 seconds have passed since the first request, enough for the old load, but
        // only 0.5 since the second.
        Tick(ads, 0.5f);
        host.ShowInterstitial();
        Assert.False(ads.IsFullScreenUp);
        Tick(ads, 0.6f);
        host.ShowInterstitial();
        Assert.True(ads.IsFullScreenUp);
    }

    [Fact]
    public void Only_one_full_screen_card_is_up_at_a_time()
    {
        var (ads, engine, host) = Fixture();
        ads.Video.Initialize("g", false);
        host.RequestInterstitial();
        Tick(ads, 2.1f);
        Assert.True(ads.Video.IsReady());

        host.ShowInterstitial();
        Assert.True(ads.IsFullScreenUp);
        Assert.False(ads.Video.IsReady()); // nothing more can be shown now
        ads.Video.Show();
        Assert.Equal(0, ads.VideosShown);

        // The loaded video was only held back, so closing the card makes it ready again with no
        // new load.
        ads.Back();
        Assert.True(ads.Video.IsReady());
        ads.Video.Show();
        host.RequestInterstitial();
        // Long enough for the interstitial to load, too short for the video's three second
        // countdown, so the video is what blocks it.
        Tick(ads, 1.1f);
        host.ShowInterstitial();
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.Contains("interstitial not shown: another advert is up", engine.RecentLog);
    }

    [Fact]
    public void Banner_shows_at_the_top_centre_once_loaded_and_a_click_closes_it()
    {
        var (ads, _, host) = Fixture();
        host.RequestBanner();
        Assert.Null(ads.BannerRect(W, H));
        Tick(ads, 0.6f);

        var r = ads.BannerRect(W, H);
        // Centred, as (1280 - 320) / 2 = 480. A screen twice as large doubles both size and
        // offset, so the banner keeps its share of the width.
        Assert.Equal(new Rect(480, 0, 320, 50), r);
        Assert.Equal(new Rect(960, 0, 640, 100), ads.BannerRect(2560, 1440));

        // A click outside the adverts returns false, so the caller can tell it was not swallowed.
        Assert.False(ads.Click(new Vector2(100, 600), W, H));
        Assert.True(ads.Click(r!.Value.Center, W, H));
        Assert.Null(ads.BannerRect(W, H));
    }

    [Fact]
    public void The_scene_change_drops_its_banner_and_loading_interstitial_but_not_a_card_on_screen()
    {
        var (ads, engine, host) = Fixture();
        host.RequestBanner();
        host.RequestInterstitial();
        Tick(ads, 1.1f);
        host.ShowInterstitial();
        // The shown interstitial is used up, so this sets a second one loading while the first is
        // still on screen.
        host.RequestInterstitial();
        Assert.NotNull(ads.BannerRect(W, H));

        engine.Scenes.Register("Other", _ => { });
        engine.LoadSceneNow("Other");

        Assert.Null(ads.BannerRect(W, H));
        Assert.True(ads.IsFullScreenUp);
    }

    [Fact]
    public void Switched_off_it_is_never_ready_and_shows_nothing()
    {
        var (ads, _, host) = Fixture(enabled: false);
        ads.Video.Initialize("g", false);
        host.RequestInterstitial();
        host.RequestBanner();
        // 120 updates of half a second, far past every delay set in Fixture.
        Tick(ads, 60f, 0.5f);

        Assert.False(ads.Video.IsReady());
        ads.Video.Show();
        host.ShowInterstitial();
        Assert.False(ads.IsFullScreenUp);
        Assert.Null(ads.FullScreen);
        Assert.Null(ads.BannerRect(W, H));
        // (640, 25) is the centre of the place where a banner would be.
        Assert.False(ads.Click(new Vector2(640, 25), W, H));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void Bad_frame_times_do_not_advance_the_timers(float delta)
    {
        var (ads, _, _) = Fixture();
        ads.Video.Initialize("g", false);
        ads.Update(delta);
        // This is half of the two second load, so being ready here would mean that the bad frame
        // had counted as progress.
        Tick(ads, 1f);
        Assert.False(ads.Video.IsReady());
    }
}
