/*
 * Plays level 1 to its end with the game's own autopilot on a headless engine, then checks the
 * outcome, that two runs agree, and how many frames allocate memory. Each run sets the static
 * pause and autopilot flags before StartLevel, steps frames of 1/60 s until GameLaunch.Result is
 * filled, and resets the GameLaunch statics in a finally block, since they outlive the engine. The
 * allocation test repeats the set-up of PlayLevelOne because it has to step and measure each frame
 * itself.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Pilots;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>The autopilot plays level 1 of the authored scene to the end, only through the on-screen buttons.</summary>
public class AutopilotTests
{
    /// <summary>
    /// 36,000 frames, ten minutes of game time at 1/60 s. The cap turns a pilot that never finishes
    /// into a failed assertion instead of an endless loop.
    /// </summary>
    const int MaxFrames = 60 * 60 * 10;

    /// <summary>
    /// Result is null when the frame cap ran out first, so tests check it before reading its
    /// values.
    /// </summary>
    sealed record Run(AutopilotResult? Result, int FramesRun, Engine Engine);

    static Run PlayLevelOne()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        gameManager.isgamePause = false;
        GameLaunch.Autopilot = true;
        try
        {
            Assert.True(GameLaunch.StartLevel(engine, 1));
            int frames = HeadlessRunner.Run(engine, MaxFrames, 1f / 60f, () => GameLaunch.Result != null);
            // The static result is read into the record before the finally block clears it.
            return new Run(GameLaunch.Result, frames, engine);
        }
        finally
        {
            GameLaunch.Autopilot = false;
            GameLaunch.Result = null;
        }
    }

    [Fact]
    public void Level_one_is_completed_with_both_stops_scored_and_level_two_unlocked()
    {
        var run = PlayLevelOne();

        Assert.True(run.Result != null, $"no result after {run.FramesRun} frames");
        var r = run.Result!;
        Assert.Equal("completed", r.Outcome);
        Assert.Equal(1, r.Level);
        Assert.Equal(25 + 50, r.Score);
        Assert.InRange(r.SecondsLeft, 0.01f, 200f);
        // Completing a level stores its number plus two, so level 1 gives 3.
        Assert.Equal(3, run.Engine.Prefs.GetInt(PrefKeys.LevelCompleted));
        var scene = run.Engine.ActiveScene!;
        Assert.Equal("GamePlay", scene.Name);
        Assert.True(scene.FindIncludingInactive("Level Completed")!.ActiveInHierarchy);
        Assert.False(scene.FindIncludingInactive("Game Over")!.ActiveInHierarchy);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        // The stop at the destination swapped the waiting passengers for the arriving ones.
        var d = scene.FindComponents<gameManager>().Single();
        Assert.Equal((1, 1), (d.parkingCounter, d.lastPointParking));
        Assert.True(d.unboardingCivils[0]!.ActiveInHierarchy);
        Assert.False(d.Civilians[0]!.ActiveInHierarchy);
        Assert.True(d.FollowCam!.ActiveInHierarchy);
        Assert.False(d.MainCam!.ActiveInHierarchy);
    }

    [Fact]
    public void Two_runs_end_on_the_same_frame_with_the_same_time_left()
    {
        var first = PlayLevelOne();
        var second = PlayLevelOne();

        // Without this, two runs that both hit the frame cap would agree and pass.
        Assert.NotNull(first.Result);
        Assert.Equal(first.FramesRun, second.FramesRun);
        Assert.Equal(first.Result, second.Result);
    }

    [Fact]
    public void A_whole_level_leaves_garbage_only_in_the_few_frames_where_something_happens()
    {
        // Garbage made every frame by any part of the frame loop shows as most frames allocating;
        // dockings, boardings and first contacts allocate in a few frames only.
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        gameManager.isgamePause = false;
        GameLaunch.Autopilot = true;
        try
        {
            Assert.True(GameLaunch.StartLevel(engine, 1));
            // The first 300 frames, five seconds, stay out of the count, so allocations made while
            // the level starts up do not weigh on it.
            const int settle = 300;
            HeadlessRunner.Run(engine, settle, 1f / 60f);
            int frames = 0, allocating = 0, lastLeg = 0;
            var pilot = engine.ActiveScene!.FindComponents<Autopilot>().Single();
            for (; frames < MaxFrames && GameLaunch.Result == null; frames++)
            {
                // The counter covers this thread alone, so tests running in parallel do not
                // disturb it.
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Input.CommitPointers();
                engine.RunFrame(1f / 60f);
                if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
                lastLeg = pilot.LegIndex;
            }
            Assert.True(GameLaunch.Result != null, $"no result after {frames} frames");
            // The run must have reached the last leg, where the pilot looks for swimmers every frame.
            Assert.True(lastLeg >= 1, $"the pilot ended on leg {lastLeg}");
            // Fewer than one frame in ten may allocate: of 3,000 frames, 299 pass and 300 fail.
            Assert.True(allocating * 10 < frames, $"{allocating} of {frames} frames allocated");
        }
        finally
        {
            GameLaunch.Autopilot = false;
            GameLaunch.Result = null;
        }
    }
}
