using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>Dockings, boardings and the arrival make no garbage once the game has played them once.</summary>
public class EventGarbageTests
{
    const int MaxFrames = 60 * 60 * 10;
    /// <summary>The scene's start and the PLAY press set the level up once; play is counted after them.</summary>
    const int AfterPlay = 60;

    sealed record Play(long BytesInPlay, int AllocatingFrames, string FirstFrames, gameManager Director);

    // Bytes allocated in the frames of one play of level 1 from a moment after PLAY up to the one
    // that decides the result (the result dialog and the saved best result come after it).
    static Play PlayLevelOne()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        gameManager.isgamePause = false;
        GameLaunch.Autopilot = true;
        GameLaunch.Result = null;
        Assert.True(GameLaunch.StartLevel(engine, 1));
        var director = engine.ActiveScene!.FindComponents<gameManager>().Single();
        long bytes = 0;
        int allocating = 0;
        var first = new List<string>();
        int started = 0;
        for (int frame = 0; frame < MaxFrames && !director.missionCompleted && !director.gameOver; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Input.CommitPointers();
            engine.RunFrame(1f / 60f);
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!director.shouldStart) { started = frame; continue; }
            if (frame - started <= AfterPlay) continue;
            if (b == 0 || director.missionCompleted || director.gameOver) continue;
            bytes += b;
            allocating++;
            if (first.Count < 8) first.Add($"{frame}:{b}");
        }
        return new Play(bytes, allocating, string.Join(' ', first), director);
    }

    [Fact]
    public void A_second_play_of_level_one_makes_no_garbage_at_its_dockings_boardings_and_arrival()
    {
        try
        {
            // The first play is the warm-up: lookups by reflection, compiled invokers, methods
            // tiering up. Garbage made by an event shows in every later play; a late tier-up on a
            // loaded machine in one at most, so the quietest of three later plays must be empty.
            PlayLevelOne();
            Play? quietest = null;
            for (int play = 0; play < 3 && quietest is not { BytesInPlay: 0 }; play++)
            {
                var p = PlayLevelOne();
                Assert.True(p.Director.missionCompleted, "the autopilot did not complete level 1");
                // The play must have held the events that used to allocate.
                Assert.Equal(p.Director.pickupParking, p.Director.parkingCounter);
                Assert.True(p.Director.maleCount + p.Director.femaleCount > 0, "no passenger boarded");
                Assert.Equal(p.Director.finalParking, p.Director.lastPointParking);
                if (quietest == null || p.BytesInPlay < quietest.BytesInPlay) quietest = p;
            }
            Assert.True(quietest!.BytesInPlay == 0,
                $"{quietest.BytesInPlay} bytes in {quietest.AllocatingFrames} frames of play (frame:bytes {quietest.FirstFrames})");
        }
        finally
        {
            GameLaunch.Autopilot = false;
            GameLaunch.Result = null;
        }
    }
}
