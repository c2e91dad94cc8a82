namespace HarbourFerry.Platform.Tests;

/// <summary>The house adverts' manners: no card while under way, none in the first minute, one per three minutes.</summary>
public class AdvertMannersTests
{
    sealed class Rig
    {
        public readonly HouseAdverts Ads;
        public readonly Engine Engine;
        public AdvertHost Host = null!;
        public bool UnderWay;

        public Rig(float firstAfter = 60f, float gap = 180f)
        {
            Ads = new HouseAdverts(true) { VideoLoadDelay = 2f, VideoReloadDelay = 10f, InterstitialLoadDelay = 1f, VideoCloseAfter = 0f, FirstCardAfter = firstAfter, CardGap = gap };
            Ads.UnderWay = () => UnderWay;
            Engine = new Engine(new EngineOptions { Adverts = Ads });
            Engine.Scenes.Register("Scene", s => Host = s.CreateObject("AdsHost").AddComponent<AdvertHost>());
            NewScene();
            Ads.Video.Initialize("g", false);
        }

        /// <summary>A fresh scene with its own advert host, as every scene load brings.</summary>
        public void NewScene()
        {
            Engine.LoadSceneNow("Scene");
            Host.RequestInterstitial();
        }

        public void Tick(float seconds)
        {
            for (float t = 0; t < seconds - 1e-4f; t += 0.25f) Ads.Update(0.25f);
        }

        /// <summary>Asks for a card the way the game's advert step does; true if one came up (it is closed again).</summary>
        public bool TryCard()
        {
            if (Ads.Video.IsReady()) Ads.Video.Show();
            else { Host.ShowInterstitial(); Host.RequestInterstitial(); }
            bool up = Ads.IsFullScreenUp;
            Ads.Back();
            return up;
        }
    }

    [Theory]
    // Run age at the ask, and whether a card may come.
    [InlineData(5f, false)]
    [InlineData(59f, false)]
    [InlineData(61f, true)]
    public void No_card_in_the_first_minute_of_a_run(float age, bool shown)
    {
        var rig = new Rig();
        rig.Tick(age);
        Assert.Equal(shown, rig.TryCard());
    }

    [Fact]
    public void At_most_one_full_screen_card_in_three_minutes_whichever_kind()
    {
        var rig = new Rig(firstAfter: 0f);
        rig.Tick(3f);
        Assert.True(rig.TryCard()); // the video
        int asked = 1, shown = 1;
        // Ask every ten seconds for just under three minutes: every answer is no.
        for (int i = 0; i < 17; i++)
        {
            rig.Tick(10f);
            asked++;
            if (rig.TryCard()) shown++;
        }
        Assert.Equal((18, 1), (asked, shown));
        rig.Tick(10f);
        Assert.True(rig.TryCard(), "three minutes after the last card another may come");
        Assert.Equal(2, rig.Ads.VideosShown + rig.Ads.InterstitialsShown);
    }

    [Fact]
    public void No_card_while_under_way_and_a_held_back_video_waits_for_the_next_scene()
    {
        var rig = new Rig(firstAfter: 0f, gap: 0f);
        rig.Tick(3f);
        Assert.True(rig.Ads.Video.IsReady());

        rig.UnderWay = true;
        rig.Tick(0.25f);
        Assert.False(rig.Ads.Video.IsReady());
        rig.Ads.Video.Show();
        rig.Host.ShowInterstitial();
        Assert.False(rig.Ads.IsFullScreenUp);

        // Stopped (paused) in the same scene: an interstitial may come, the video stays back.
        rig.UnderWay = false;
        rig.Tick(1f);
        Assert.False(rig.Ads.Video.IsReady());
        rig.Host.RequestInterstitial();
        rig.Tick(1.25f);
        rig.Host.ShowInterstitial();
        Assert.True(rig.Ads.IsFullScreenUp);
        rig.Ads.Back();

        rig.NewScene();
        Assert.True(rig.Ads.Video.IsReady());
    }

    [Fact]
    public void A_video_asked_for_before_the_player_moves_shows_at_once()
    {
        var rig = new Rig(firstAfter: 0f);
        rig.Tick(3f);
        Assert.True(rig.Ads.Video.IsReady());
        rig.Ads.Video.Show();
        Assert.True(rig.Ads.IsFullScreenUp);
    }

    [Fact]
    public void Cards_carry_the_games_text_and_say_which_kind_they_are()
    {
        var rig = new Rig(firstAfter: 0f, gap: 0f);
        var asked = new List<bool>();
        rig.Ads.CardText = isVideo => { asked.Add(isVideo); return (isVideo ? "Tip" : "Next level", isVideo ? "Press F1 for the controls" : "Level 2: two stops"); };
        rig.Tick(3f);
        rig.Ads.Video.Show();
        Assert.Equal(("Tip", "Press F1 for the controls"), (rig.Ads.FullScreen!.Title, rig.Ads.FullScreen.Body));
        rig.Ads.Back();
        rig.Tick(1.25f);
        rig.Host.ShowInterstitial();
        Assert.Equal("Level 2: two stops", rig.Ads.FullScreen!.Body);
        Assert.Equal(new[] { true, false }, asked);
    }
}
