using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>The first-time-player driver plays a level through the buttons; its share over many seeds is a bench figure.</summary>
public class NewcomerTests
{
    static AutopilotResult? Play(int level, int seed)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        gameManager.isgamePause = false;
        GameLaunch.Autopilot = true;
        GameLaunch.Pilot = Driver.Newcomer;
        GameLaunch.Seed = seed;
        try
        {
            Assert.True(GameLaunch.StartLevel(engine, level));
            Assert.NotNull(engine.ActiveScene!.FindIncludingInactive("Newcomer"));
            Assert.Null(engine.ActiveScene!.FindIncludingInactive("Autopilot"));
            HeadlessRunner.Run(engine, 60 * 60 * 10, 1f / 60f, () => GameLaunch.Result != null);
            return GameLaunch.Result;
        }
        finally
        {
            GameLaunch.Autopilot = false;
            GameLaunch.Pilot = Driver.Autopilot;
            GameLaunch.Seed = 1;
            GameLaunch.Result = null;
        }
    }

    [Fact]
    public void A_seed_plays_level_one_to_the_end_the_same_way_each_time_and_another_seed_slips_differently()
    {
        var first = Play(1, 4);
        var again = Play(1, 4);
        var other = Play(1, 5);
        Assert.NotNull(first);
        Assert.Equal("completed", first!.Outcome);
        Assert.Equal(75, first.Score);
        Assert.Equal(first, again);
        Assert.NotNull(other);
        Assert.NotEqual(first.Frames, other!.Frames);
    }
}
