/*
 * Runs levels headless with the newcomer driver at the helm and checks how it behaves for given
 * seeds. Both helpers build a fresh engine with in-memory preferences, set the static launch
 * switches, start the level, step it at 60 frames a second and put the switches back. Play waits
 * for a final result, while Until stops at a condition in the scene, so that a test can inspect
 * the engine at that moment.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>The first-time-player driver plays a level through the buttons; its share over many seeds is a bench figure.</summary>
public class NewcomerTests
{
    /// <summary>
    /// Gives null if no result comes within 60 * 60 * 10 = 36,000 frames, which is ten minutes of
    /// game time.
    /// </summary>
    static AutopilotResult? Play(int level, int seed)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        // The pause flag and the launch switches are static and outlive an engine, so they are set
        // before the level starts.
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
            // The return value has already been read when this runs, so clearing Result does not
            // lose it.
            GameLaunch.Result = null;
        }
    }

    /// <summary>Starts the level under the newcomer and runs it until the check holds or the seconds run out.</summary>
    static (Engine Engine, bool Held) Until(int level, int seed, float seconds, Func<Scene, bool> check)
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
            bool held = false;
            // The variable keeps the check's last answer, so it stays false when the frames run
            // out; 150 s allows 9,000 of them.
            HeadlessRunner.Run(engine, (int)(seconds * 60f), 1f / 60f, () => held = check(engine.ActiveScene!));
            return (engine, held);
        }
        finally
        {
            GameLaunch.Autopilot = false;
            GameLaunch.Pilot = Driver.Autopilot;
            GameLaunch.Seed = 1;
            GameLaunch.Result = null;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void It_rescues_a_swimmer_by_coasting_in_without_ever_touching_it_under_power(int seed)
    {
        // Level 4 opens on a swimmer in the basin; a touch at full throttle costs 50 and only stops it.
        var (engine, rescued) = Until(4, seed, 150f, s => s.FindIncludingInactive("Swimmer01")?.GetComponent<SwimmerBehavior>()?.isRode == true);
        Assert.True(rescued, $"seed {seed}: the first swimmer was not picked up within 150 s");
        // The rescue itself scores nothing, so 0 means that no penalty was taken on the way in.
        Assert.Equal(0, engine.ActiveScene!.FindIncludingInactive(gameManager.ObjectName)!.GetComponent<gameManager>()!.gameplayScore);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Bow_in_to_a_marina_berth_with_the_next_stop_astern_it_backs_out_past_the_fingers(int seed)
    {
        // Level 6 opens at the marina: fingers run out to z = 147 either side of the berth.
        float countedAt = -1f;
        // The check works in two stages: until the berth counts it only waits and notes the time,
        // and after that it ends the run once the ship is below z = 145 or 20 s have gone by.
        var (engine, clear) = Until(6, seed, 200f, s =>
        {
            var time = s.Engine.Time.Time;
            if (countedAt < 0f)
            {
                if (s.FindIncludingInactive("Pickup 6.1")?.GetComponent<DockPoints>()?.isTimeUp == true) countedAt = time;
                return false;
            }
            return s.FindIncludingInactive("Player")!.Transform.Position.Z < 145f || time > countedAt + 20f;
        });
        Assert.True(countedAt >= 0f, $"seed {seed}: the marina berth never counted");
        // Running out the 20 s also makes the check true, so the position is read again to tell a
        // ship that got out from one that did not.
        Assert.True(clear && engine.ActiveScene!.FindIncludingInactive("Player")!.Transform.Position.Z < 145f,
            $"seed {seed}: still among the fingers 20 s after the berth counted");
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
        // Another seed may reach the same outcome and score, so the frame count is what tells the
        // runs apart.
        Assert.NotEqual(first.Frames, other!.Frames);
    }
}
