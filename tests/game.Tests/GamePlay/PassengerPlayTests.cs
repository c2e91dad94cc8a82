/*
 * Plays level 1 of the game's own scene headlessly, with the autopilot at the helm, and checks
 * what becomes of a passenger fetched from the dock and of a swimmer the test adds. Start builds
 * the engine and launches the level, RunUntil advances the game frame by frame until a condition
 * holds, and the assertions read the scene between those waits. Autopilot, Result and isgamePause
 * are static and outlive an engine, so a test calls Start first and Stop in a finally block.
 */
using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>Level 1 of the authored scene under the autopilot, watched for what its passengers do.</summary>
public class PassengerPlayTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The autopilot is switched on before StartLevel, so the level is launched with it in force.
    /// In-memory preferences keep one test's settings from reaching the next.
    /// </summary>
    static Engine Start(int sound = 1)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        engine.Prefs.SetInt(PrefKeys.Sound, sound);
        gameManager.isgamePause = false;
        GameLaunch.Autopilot = true;
        Assert.True(GameLaunch.StartLevel(engine, 1));
        return engine;
    }

    /// <summary>
    /// A Result left behind would satisfy the next wait for a non-null Result on its very first
    /// frame.
    /// </summary>
    static void Stop()
    {
        GameLaunch.Autopilot = false;
        GameLaunch.Result = null;
    }

    /// <summary>
    /// Runs a frame before each look at the condition, so one that already holds still costs a
    /// frame. The default limit is 60 * 300 frames of 1/60 s, five minutes of game time; past it
    /// the answer is false.
    /// </summary>
    static bool RunUntil(Engine e, Func<bool> test, int limit = 60 * 300)
    {
        for (int i = 0; i < limit; i++)
        {
            HeadlessRunner.Run(e, 1, Frame);
            if (test()) return true;
        }
        return false;
    }

    [Fact]
    public void The_level_one_passenger_is_seated_on_the_ship_when_the_docks_shot_ends_and_walks_ashore_at_the_destination()
    {
        var e = Start();
        try
        {
            Assert.True(RunUntil(e, () => e.ActiveScene!.Name == GamePlayScene.Name && e.ActiveScene.FindComponent<gameManager>() != null));
            var scene = e.ActiveScene!;
            var d = scene.FindComponent<gameManager>()!;
            var player = scene.Find("Player")!;
            var waiting = scene.FindIncludingInactive("Level 1 Passengers")!;
            var civilian = waiting.Transform.FindChild("Male01")!.SceneObject;
            // Position is a struct, so this keeps the spot on the pier after the passenger has
            // moved.
            var onPier = civilian.Transform.Position;
            var animator = civilian.GetComponent<Animator>()!;

            // The two waits belong in this order: isParked is also false on the way to the dock,
            // so waiting only for it to clear would end before the pickup.
            Assert.True(RunUntil(e, () => d.isParked), "the autopilot should park at the pickup");
            Assert.True(RunUntil(e, () => !d.isParked), "the dock's shot should end");
            var seat = scene.Find("Civilian_MalePoint1")!.Transform;
            // Being a child of the ship is what carries the passenger along with it.
            Assert.Equal(player.Transform, civilian.Transform.Parent);
            Assert.True(Vector3.Distance(seat.Position, civilian.Transform.Position) < 1e-3f);
            // Its spot is 0.4 m in from the edge and the nearest seat at least a metre and a half out over the water.
            Assert.True(Vector3.Distance(onPier, civilian.Transform.Position) > 2f, $"the passenger should have left the pier ({Vector3.Distance(onPier, civilian.Transform.Position):0.00} m)");
            Assert.True(animator.GetBool("Sitting"));
            Assert.Equal(1, d.maleCount);
            // The seated pose: hips down at the bench, thighs forward.
            var rig = civilian.GetComponent<PersonRig>()!;
            Assert.InRange(rig.Hips.LocalPosition.Y, Figures.BenchHeight, Figures.BenchHeight + 0.1f);

            Assert.True(RunUntil(e, () => d.stopTimer), "the autopilot should reach the destination");
            // After this frame the seated figure is off, and the one walking ashore is found by
            // the camera's target tag.
            HeadlessRunner.Run(e, 1, Frame);
            Assert.False(civilian.ActiveSelf);
            var leaving = scene.FindWithTag(CamFollow.TargetTag)!;
            var cam = scene.FindIncludingInactive("Follow Camera")!.GetComponent<CamFollow>()!;
            Assert.Equal(leaving.Transform, cam.target);
            var start = leaving.Transform.Position;
            var first = new Vector3(61.5f, Meshes.PierTop, 116f);
            // From the deck when the hull lies within a step of the pier, else from the pier's edge.
            var stepOff = scene.FindIncludingInactive("Level 1 Arrivals")!.GetComponent<StepOffTheShip>()!;
            if (stepOff.GapToHull(first) > StepOffTheShip.Gangway)
                Assert.True(Vector3.Distance(start, first) < 0.5f, $"the ship lies {stepOff.GapToHull(first):0.0} m off, yet the leaving passenger starts at {start}, not on the pier");
            else
                Assert.True(Vector3.Distance(start, player.Transform.Position) < 4f, "the leaving passenger starts on the ship");
            HeadlessRunner.RunSeconds(e, 2f, Frame);
            // Two ways to pass, because the start varies. From the pier's edge, say 0.4 m from the
            // first point, the bound is 0.4 - 3 = -2.6 m, which no distance can meet, so there the
            // waypoint index has to have moved on.
            Assert.True(Vector3.Distance(leaving.Transform.Position, first) < Vector3.Distance(start, first) - 3f
                || leaving.GetComponent<unboardedCiviliansBehave>()!.WayPointIndex > 0, "it walks ashore");
            var toTarget = Vector3.Normalize(leaving.Transform.Position - cam.Transform.Position);
            // A dot product above 0.999 means the camera points within about 2.6 degrees of the
            // walker.
            Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.999f);
            Assert.True(leaving.GetComponent<ClipPlayer>()!.IsPlayingClip("walk"));
        }
        finally { Stop(); }
    }

    [Fact]
    public void A_swimmer_the_level_needs_is_rescued_by_the_autopilot_with_the_throttle_released()
    {
        var e = Start();
        try
        {
            Assert.True(RunUntil(e, () => e.ActiveScene!.Name == GamePlayScene.Name));
            var scene = e.ActiveScene!;
            // A swimmer out in the basin east of the pickup, put in before the autopilot starts.
            var docks = scene.FindIncludingInactive("Level 1 Docks")!;
            var swimmer = PassengerContent.Swimmer(scene, docks, new Swimmer("Swimmer02", new[] { (-60f, 50f), (-55f, 53f) }), 0, scene.FindIncludingInactive("Player")!)
                .GetComponent<SwimmerBehavior>()!;
            var d = scene.FindComponent<gameManager>()!;
            var marker = swimmer.Transform.FindChild("Swimmer02 Marker")!.SceneObject;
            Assert.True(marker.ActiveSelf, "a swimmer in the water is marked");
            Assert.True(RunUntil(e, () => d.shouldStart));
            // The level now needs the rescue as well; the time covers the detour.
            d.pickupParking = 2;
            d.gameTime = 400f;

            // Any result ends this wait, a failed level included, so the outcome is checked
            // separately. The limit of 60 * 400 frames matches the 400 s put on the level's clock.
            Assert.True(RunUntil(e, () => GameLaunch.Result != null, 60 * 400), $"the autopilot should finish (rescued {swimmer.isRode}, stops {d.parkingCounter}, time left {d.gameTime:0})");
            Assert.Equal("completed", GameLaunch.Result!.Outcome);
            Assert.True(swimmer.isRode);
            Assert.False(marker.ActiveSelf, "the marker goes once the swimmer is aboard");
            // The rescue counts as a stop just as the dock does, which is how the raised demand of
            // 2 is met.
            Assert.Equal(2, d.parkingCounter);
            Assert.Equal(25 + 50, d.gameplayScore);
            Assert.Equal(scene.Find("Player")!.Transform, swimmer.Transform.Parent);
        }
        finally { Stop(); }
    }
}
