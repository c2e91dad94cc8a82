/*
 * Drives a pickup dock and a destination dock through their countdowns and checks what they report
 * to the director. Load builds level one with one dock of each kind and two ship colliders, then
 * starts play. Stay calls the docks' trigger method by hand, each call taking 0.02 s off the
 * dock's time, while Frames runs the engine for whatever follows, such as the camera shot or
 * mission completion. Score, counters and parking flags are read from the director, which both
 * docks share.
 */
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Mission;

public class DockTests
{
    /// <summary>
    /// Handles to one test scene. The null! fields are filled by the callback inside Load, so they
    /// are usable only on an object that Load has returned.
    /// </summary>
    sealed class Harbour
    {
        public MissionScene M = null!;
        public DockPoints Dock = null!;
        public FinalPoint Destination = null!;
        /// <summary>
        /// The two colliders differ by tag: ShipBody is "Player", which the pickup dock counts, and
        /// ShipHull is "PlayerCollider", which the destination counts.
        /// </summary>
        public Collider ShipBody = null!, ShipHull = null!;
        public SceneObject DockCam = null!, ThisMarker = null!, NextMarker = null!;
        public Text ParkingText = null!;
        public AudioSource ParkingSound = null!, ArrivalSound = null!;
    }

    static Harbour Load(int sound = 1, bool spy = false)
    {
        var h = new Harbour();
        h.M = MissionScene.Load(1, sound: sound, spy: spy, extra: (scene, s) =>
        {
            var dockObject = scene.CreateObject("Pickup Dock", s.DockGroups[0]);
            h.Dock = dockObject.AddComponent<DockPoints>();
            h.DockCam = scene.CreateObject("Dock Camera");
            // The dock camera, next marker and parking text start switched off, so a later check
            // that they are on proves the dock switched them.
            h.DockCam.SetActive(false);
            h.ThisMarker = scene.CreateObject("Marker 1");
            h.NextMarker = scene.CreateObject("Marker 2");
            h.NextMarker.SetActive(false);
            h.ParkingText = scene.CreateObject("Parking Text", s.Hud).AddComponent<Text>();
            h.ParkingText.SceneObject.SetActive(false);
            h.Dock.Hud = s.Hud;
            h.Dock.mainCam = s.MainCam;
            h.Dock.animCam = h.DockCam;
            h.Dock.thisNavPoint = h.ThisMarker;
            h.Dock.NextNavigationPoint = h.NextMarker;
            h.Dock.ParkingText = h.ParkingText;

            h.Destination = scene.CreateObject("Destination Dock", s.DockGroups[0]).AddComponent<FinalPoint>();

            // The sound objects are created after the docks were added, yet the docks must hold
            // them once play has started. They are found by tag, so changing a tag here breaks
            // that lookup.
            h.ParkingSound = scene.CreateObject("Parking Chime", tag: "ParkingSound").AddComponent<AudioSource>();
            h.ParkingSound.Clip = MissionScene.Clip("chime");
            h.ArrivalSound = scene.CreateObject("Arrival Tune", tag: "Beautiful").AddComponent<AudioSource>();
            h.ArrivalSound.Clip = MissionScene.Clip("tune");

            h.ShipBody = scene.CreateObject("Ship Body", tag: "Player").AddComponent<BoxCollider>();
            h.ShipHull = scene.CreateObject("Ship Hull", tag: "PlayerCollider").AddComponent<BoxCollider>();
        });
        // Play starts only after the scene is complete, because the docks pick up the director and
        // sounds when they are switched on.
        h.M.Director.LetsPlay();
        return h;
    }

    /// <summary>
    /// Feeds a dock a number of trigger steps without running the engine, so no frame passes and
    /// timed follow-ups do not advance. A component that is neither kind of dock fails on the cast.
    /// </summary>
    static void Stay(Component dock, Collider c, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            if (dock is DockPoints d) d.TriggerStay(c);
            else ((FinalPoint)dock).TriggerStay(c);
        }
    }

    [Fact]
    public void The_docks_find_the_director_and_their_sound_objects_when_switched_on()
    {
        var h = Load();
        Assert.Same(h.ParkingSound.SceneObject, h.Dock.Parkingsound);
        Assert.Same(h.ArrivalSound.SceneObject, h.Destination.LevelCompSound);
        Assert.False(h.Dock.isTimeUp);
        Assert.Equal(3f, h.Dock.dockTime);
    }

    [Fact]
    public void A_little_over_3_s_at_a_pickup_dock_counts_one_pickup_and_25_points()
    {
        var h = Load();
        // 149 steps take 2.98 s off the 3 s and 151 take 3.02 s. The exact 150 is avoided because
        // repeated float subtraction may end on either side of zero there.
        Stay(h.Dock, h.ShipBody, 149);
        Assert.False(h.Dock.isTimeUp);
        Assert.Equal(0, h.M.Director.parkingCounter);

        Stay(h.Dock, h.ShipBody, 2);

        Assert.True(h.Dock.isTimeUp);
        Assert.Equal(1, h.M.Director.parkingCounter);
        Assert.Equal(25, h.M.Director.gameplayScore);
        Assert.Equal("+25", h.M.Popup.Content);
        Assert.True(h.M.Director.isParked);
        Assert.True(h.ParkingText.SceneObject.ActiveSelf);
        Assert.False(h.M.Hud.ActiveSelf);
        Assert.False(h.M.MainCam.ActiveSelf);
        Assert.True(h.DockCam.ActiveSelf);
        Assert.Equal(1, h.ParkingSound.PlayCount);

        // Staying on after the time is up must neither count a second pickup nor replay the chime.
        Stay(h.Dock, h.ShipBody, 200);
        Assert.Equal(1, h.M.Director.parkingCounter);
        Assert.Equal(1, h.ParkingSound.PlayCount);
    }

    [Fact]
    public void Only_the_player_tag_counts_down_a_pickup_dock()
    {
        var h = Load();
        Stay(h.Dock, h.ShipHull, 300);
        // Exact float equality is right here, since the time must not have been touched at all.
        Assert.Equal(3f, h.Dock.dockTime);
        Assert.False(h.Dock.isTimeUp);
    }

    [Fact]
    public void The_camera_shot_lasts_3_5_s_then_hands_over_to_the_next_stop()
    {
        var h = Load();
        Stay(h.Dock, h.ShipBody, 151);

        // 174 frames are 3.48 s, just short of the 3.5 s shot, and two more make 3.52 s.
        h.M.Frames(174);
        Assert.True(h.M.Director.isParked);
        Assert.True(h.Dock.SceneObject.ActiveSelf);

        h.M.Frames(2);
        Assert.False(h.M.Director.isParked);
        Assert.False(h.ParkingText.SceneObject.ActiveSelf);
        Assert.True(h.M.Hud.ActiveSelf);
        Assert.True(h.M.MainCam.ActiveSelf);
        Assert.False(h.DockCam.ActiveSelf);
        Assert.True(h.NextMarker.ActiveSelf);
        Assert.False(h.ThisMarker.ActiveSelf);
        Assert.False(h.Dock.SceneObject.ActiveSelf);
    }

    [Theory]
    // Steps inside, the tag that leaves, steps needed after coming back.
    [InlineData(100, "PlayerCollider", 251)]
    [InlineData(140, "PlayerCollider", 251)]
    [InlineData(100, "Player", 51)]
    public void Leaving_a_pickup_dock_by_the_hull_asks_for_5_s_on_return(int before, string leavingTag, int after)
    {
        var h = Load();
        Stay(h.Dock, h.ShipBody, before);
        h.Dock.TriggerExit(leavingTag == "Player" ? h.ShipBody : h.ShipHull);

        // Leaving by the hull sets the time to 5 s whatever was left, so 249 steps (4.98 s) are
        // too few and 251 (5.02 s) are enough. Leaving by the body keeps the remainder: 100 steps
        // leave 3 - 2 = 1 s, which takes 51 more.
        Stay(h.Dock, h.ShipBody, after - 2);
        Assert.False(h.Dock.isTimeUp);
        Stay(h.Dock, h.ShipBody, 2);
        Assert.True(h.Dock.isTimeUp);
    }

    [Fact]
    public void The_destination_counts_its_total_time_over_visits_and_reports_in_order()
    {
        var h = Load(spy: true);
        // Parking is called by hand in place of a pickup dock, and the record is then cleared so
        // that the list checked below holds only what the destination sends.
        h.M.Director.Parking(1);
        h.M.Spy!.Calls.Clear();

        Stay(h.Destination, h.ShipHull, 100);
        // Leaving: the destination has no exit step, the time inside adds up.
        Stay(h.Destination, h.ShipHull, 49);
        Assert.False(h.Destination.isTimeUp);
        Stay(h.Destination, h.ShipHull, 2);

        Assert.True(h.Destination.isTimeUp);
        Assert.True(h.Destination.isUnboarding);
        // The order is part of the check: unboarding is announced before the arrival, and the
        // score comes last.
        Assert.Equal(["UnboardingCivilians()", "DestinationParking(1)", "ScoreManager(50)"], h.M.Spy.Calls);
        Assert.True(h.M.Director.stopTimer);
        Assert.True(h.M.Director.destinationParking);
        Assert.False(h.M.Director.isParked);
        Assert.Equal(1, h.M.Director.lastPointParking);
        Assert.Equal(50, h.M.Director.gameplayScore);
        Assert.Equal(1, h.ArrivalSound.PlayCount);
        Assert.Contains("At Destination", h.M.Engine.RecentLog);

        Stay(h.Destination, h.ShipHull, 100);
        Assert.Equal(1, h.M.Director.lastPointParking);
    }

    [Fact]
    public void The_pickup_dock_reports_parking_then_score()
    {
        var h = Load(spy: true);
        Stay(h.Dock, h.ShipBody, 151);
        Assert.Equal(["Parking(1)", "ScoreManager(25)"], h.M.Spy!.Calls);
        Assert.Contains("Player:Untagged", h.M.Engine.RecentLog);
    }

    [Fact]
    public void Only_the_hull_tag_counts_down_the_destination()
    {
        var h = Load();
        Stay(h.Destination, h.ShipBody, 300);
        Assert.Equal(3f, h.Destination.dockTime);
    }

    [Fact]
    public void With_sound_off_the_docks_are_silent_and_otherwise_the_same()
    {
        var h = Load(sound: 0);
        Stay(h.Dock, h.ShipBody, 151);
        Stay(h.Destination, h.ShipHull, 151);

        Assert.Equal(0, h.ParkingSound.PlayCount);
        Assert.Equal(0, h.ArrivalSound.PlayCount);
        Assert.Equal(1, h.M.Director.parkingCounter);
        Assert.Equal(1, h.M.Director.lastPointParking);
        // 25 for the pickup and 50 for the destination, so the score does not depend on sound.
        Assert.Equal(75, h.M.Director.gameplayScore);
    }

    [Fact]
    public void Parking_at_every_dock_of_level_one_completes_the_mission()
    {
        var h = Load();
        Stay(h.Dock, h.ShipBody, 151);
        // 180 frames are 3.6 s, enough for the 3.5 s camera shot to end and clear the parked state
        // before the ship reaches the destination.
        h.M.Frames(180);
        Stay(h.Destination, h.ShipHull, 151);

        int frames = h.M.FramesUntil(() => h.M.Director.missionCompleted);

        // Completion comes 1.52 to 1.54 s after arrival. The range allows one frame of play for
        // float rounding in the summed frame times.
        Assert.InRange(frames, 76, 77);
        Assert.Equal(3, h.M.Prefs.GetInt(PrefKeys.LevelCompleted));
    }
}
