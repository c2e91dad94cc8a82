/*
 * Plays level one with the autopilot while HouseAdverts puts cards over the game, and checks that
 * AdvertCardCloser gets rid of them. PlayLevelOne runs the loop by hand and returns the outcome,
 * the adverts and the number of frames spent under a card. It works through static state in
 * GameLaunch and gameManager, so runs must not overlap and the launch state is cleared afterwards.
 * A last test times the closer alone, without an engine.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Pilots;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>The autopilot with house adverts on, stepped as the window steps it: the game is held while a card is up.</summary>
public class AutopilotAdvertTests
{
    /// <summary>
    /// 36000 frames, ten minutes at 60 frames a second; a run that reaches the limit returns a null
    /// result.
    /// </summary>
    const int MaxFrames = 60 * 60 * 10;
    const float Dt = 1f / 60f;

    static (AutopilotResult? Result, HouseAdverts Adverts, int CardFrames) PlayLevelOne(AdvertCardCloser? closer)
    {
        var adverts = new HouseAdverts(enabled: true) { FirstCardAfter = 0f, CardGap = 0f };
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory(), Adverts = adverts });
        GameScenes.Register(engine.Scenes);
        gameManager.isgamePause = false;
        GameLaunch.Autopilot = true;
        try
        {
            Assert.True(GameLaunch.StartLevel(engine, 1));
            int cardFrames = 0;
            for (int n = 0; n < MaxFrames && GameLaunch.Result == null; n++)
            {
                adverts.Update(Dt);
                closer?.Step(adverts, 1280, 720, Dt);
                // The check comes after the closer's step, so a card closed in this frame lets the
                // game run in the same frame. While a card stays up the engine is skipped
                // entirely, and level time stands still.
                if (adverts.IsFullScreenUp) { cardFrames++; continue; }
                engine.Input.CommitPointers();
                engine.RunFrame(Dt);
            }
            // The result is read into the tuple before the finally block clears it.
            return (GameLaunch.Result, adverts, cardFrames);
        }
        finally
        {
            GameLaunch.Autopilot = false;
            // A result left behind would end the loop of the next run before its first frame.
            GameLaunch.Result = null;
        }
    }

    [Fact]
    public void With_adverts_on_the_autopilot_closes_each_card_and_completes_level_one()
    {
        var closer = new AdvertCardCloser();
        var (result, adverts, cardFrames) = PlayLevelOne(closer);

        Assert.True(result != null, "the level never ended");
        Assert.Equal("completed", result!.Outcome);
        Assert.True(adverts.VideosShown + adverts.InterstitialsShown >= 1, "no card came up, so nothing was tried");
        // The level can end with a card still on screen. With three shown and the last one up, two
        // were closed and the 1 makes up the difference.
        Assert.Equal(adverts.VideosShown + adverts.InterstitialsShown, closer.CardsClosed + (adverts.IsFullScreenUp ? 1 : 0));
        // A video may be closed after 5 s; the pilot clicks a moment later, not before.
        Assert.InRange(cardFrames, (int)(adverts.VideoCloseAfter * 60), (int)((adverts.VideoCloseAfter + 1f) * 60) * closer.CardsClosed);
    }

    [Fact]
    public void Without_the_closer_a_card_holds_the_level_for_ever()
    {
        var (result, adverts, cardFrames) = PlayLevelOne(null);

        Assert.Null(result);
        Assert.True(adverts.IsFullScreenUp);
        // More than 18000 of the 36000 frames lie under the card, so it was stuck and not merely
        // up when time ran out.
        Assert.True(cardFrames > MaxFrames / 2, $"{cardFrames} frames under the card");
    }

    [Fact]
    public void The_closer_clicks_only_once_the_card_may_close_and_on_its_close_button()
    {
        var adverts = new HouseAdverts(enabled: true) { VideoLoadDelay = 0f, FirstCardAfter = 0f, CardGap = 0f };
        adverts.Video.Initialize("test", false);
        // With no load delay, one update is enough to make the video ready for Show.
        adverts.Update(Dt);
        adverts.Video.Show();
        Assert.True(adverts.IsFullScreenUp);
        var closer = new AdvertCardCloser { ReactionSeconds = 0.5f };

        int frames = 0;
        while (adverts.IsFullScreenUp && frames < 60 * 20)
        {
            adverts.Update(Dt);
            bool closed = closer.Step(adverts, 1920, 1080, Dt);
            frames++;
            // Step must return true in exactly the frame in which the card goes away, neither
            // earlier nor later.
            Assert.Equal(closed, !adverts.IsFullScreenUp);
        }

        Assert.False(adverts.IsFullScreenUp);
        // The expected time is the close delay plus the reaction time, 5 + 0.5 = 5.5 seconds, with
        // two frames of slack either way for rounding to whole frames.
        Assert.InRange(frames * Dt, adverts.VideoCloseAfter + 0.5f - 2 * Dt, adverts.VideoCloseAfter + 0.5f + 2 * Dt);
        // With no card up, a further step reports false and must not raise the count.
        Assert.False(closer.Step(adverts, 1920, 1080, Dt));
        Assert.Equal(1, closer.CardsClosed);
    }
}
