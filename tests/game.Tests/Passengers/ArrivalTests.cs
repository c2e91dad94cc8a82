/*
 * Runs walking civilians, a follow camera, a helicopter trigger and two timer components through
 * engine frames, and checks where things end up and when. Each test describes its scene in a
 * callback given to PassengerScene.Load. Load runs that callback before it returns, so the locals
 * captured by it are set by the time a helper hands them back. Scene time moves when a test calls
 * Frames or Seconds, at 0.02 s a frame unless a test passes another length. The limits in the
 * assertions are therefore frame arithmetic, placed just either side of the expected moment.
 */
using System.Numerics;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Passengers;

public class ArrivalTests
{
    /// <summary>
    /// The walker starts at the origin, so the path's coordinates are also its distances from the
    /// start. The null! placeholder is replaced inside the callback, which has run by the time the
    /// tuple is returned.
    /// </summary>
    static (PassengerScene P, unboardedCiviliansBehave Walker) Walker(Vector3[] path, bool stopTransform = false, float stop = 0.5f)
    {
        unboardedCiviliansBehave w = null!;
        var p = PassengerScene.Load((scene, _) =>
        {
            var o = scene.CreateObject("Leaving", tag: "FollowCivilian");
            w = o.AddComponent<unboardedCiviliansBehave>();
            w.wayPoints = path.Select((at, i) => (SceneObject?)PassengerScene.Point(scene, $"Way {i}", at)).ToArray();
            w.Stop = stop;
            w.stopTransform = stopTransform;
        });
        return (p, w);
    }

    [Fact]
    public void With_one_waypoint_it_walks_there_at_2_5_m_a_second_and_switches_itself_off()
    {
        var (p, w) = Walker(new[] { new Vector3(0f, 0f, 10f) });
        p.Seconds(2f);
        // Two seconds at 2.5 m/s make 5 m. The margin of 0.06 m is a little more than one frame's
        // travel, 2.5 * 0.02 = 0.05 m, so a start one frame early or late still passes.
        Assert.InRange(w.Transform.Position.Z, 5f - 0.06f, 5f + 0.06f);
        Assert.Equal(4f, w.rotationSpeed);
        // The walker has arrived once it is within Stop of the point: 10 - 0.5 = 9.5 m takes 3.8
        // s, so after 4 s in total it must be off.
        p.Seconds(2f);
        Assert.False(w.SceneObject.ActiveSelf);
        var at = w.Transform.Position;
        p.Seconds(1f);
        Assert.Equal(at, w.Transform.Position);
    }

    [Fact]
    public void It_goes_point_by_point_and_stops_at_the_last_without_looping_back()
    {
        var (p, w) = Walker(new[] { new Vector3(0f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 0f) });
        int seenSecond = -1;
        // The path is 15 m long, about 6 s of walking, and 600 frames give it 12 s. The bound
        // keeps a walker that never arrives from hanging the test; the ActiveSelf check below then
        // fails instead.
        for (int f = 0; f < 600 && w.SceneObject.ActiveSelf; f++)
        {
            p.Frames(1);
            // Keeps the first frame on which the second waypoint is the goal. Together with the
            // final index of 2 this shows that no point was skipped.
            if (w.WayPointIndex == 1 && seenSecond < 0) seenSecond = f;
        }
        Assert.True(seenSecond > 0);
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.Equal(2, w.WayPointIndex);
        // The allowed 0.6 m is the stop distance of 0.5 m plus a little slack, because arrival is
        // judged by nearness and the walker isn't placed on the point.
        Assert.True(Vector3.Distance(w.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.6f);
    }

    [Fact]
    public void With_stop_transform_set_it_never_moves()
    {
        var (p, w) = Walker(new[] { new Vector3(0f, 0f, 5f) }, stopTransform: true);
        p.Seconds(2f);
        Assert.Equal(Vector3.Zero, w.Transform.Position);
        Assert.True(w.SceneObject.ActiveSelf);
    }
}

public class FollowCameraTests
{
    /// <summary>
    /// The target stands at (10, 1.5, 20) and the camera at (0, 30, 0), so height and distance are
    /// both well off their goals at the start. The setup callback runs while the scene is being
    /// built, before the first frame. With tagged false the object still exists but carries another
    /// tag, so the camera has nothing to find.
    /// </summary>
    static (PassengerScene P, CamFollow Cam, SceneObject Target) Load(Action<CamFollow>? setup = null, bool tagged = true)
    {
        CamFollow cam = null!;
        SceneObject target = null!;
        var p = PassengerScene.Load((scene, _) =>
        {
            target = scene.CreateObject("Followed", tag: tagged ? CamFollow.TargetTag : "Male");
            target.Transform.Position = new Vector3(10f, 1.5f, 20f);
            var c = scene.CreateObject("Follow Camera");
            c.Transform.Position = new Vector3(0f, 30f, 0f);
            cam = c.AddComponent<CamFollow>();
            setup?.Invoke(cam);
        });
        return (p, cam, target);
    }

    [Fact]
    public void Finds_the_followed_civilian_by_tag_and_trails_it_from_behind_and_above()
    {
        // A damping of 1000 times the 0.02 s frame is far above 1, so the height reaches its goal
        // in one frame and can be compared exactly.
        var (p, cam, target) = Load(c => c.heightDamping = 1000f);
        p.Frames(1);
        Assert.Equal(target.Transform, cam.target);
        // The goal height is 5 m above the target: 1.5 + 5 = 6.5. The distance of 10 m further
        // down is measured on the ground plane, without the height.
        Assert.Equal(6.5f, cam.Transform.Position.Y, 3);
        var flat = new Vector2(cam.Transform.Position.X - 10f, cam.Transform.Position.Z - 20f);
        Assert.Equal(10f, flat.Length(), 3);
        var look = Vector3.Normalize(target.Transform.Position - cam.Transform.Position);
        // A dot product above 0.9999 allows less than one degree between the camera's facing and
        // the line to the target.
        Assert.True(Vector3.Dot(cam.Transform.Forward, look) > 0.9999f);
    }

    [Fact]
    public void Without_a_target_it_stays_where_it_is()
    {
        var (p, cam, _) = Load(tagged: false);
        p.Frames(5);
        Assert.Null(cam.target);
        Assert.Equal(new Vector3(0f, 30f, 0f), cam.Transform.Position);
    }

    [Theory]
    // Yaw from 350° towards 10° at a factor of 0.5 passes through 0°, not back through 180°.
    [InlineData(350f, 10f, 25f, 0f)]
    [InlineData(10f, 350f, 25f, 0f)]
    [InlineData(90f, 180f, 25f, 135f)]
    [InlineData(350f, 10f, 100f, 10f)]
    public void Yaw_turns_the_short_way_round_by_the_damped_factor(float from, float to, float damping, float expected)
    {
        var (p, cam, target) = Load(c => { c.rotationDamping = damping; c.heightDamping = 1000f; });
        // This frame lets the camera pick up its target before the start and goal yaws are set;
        // the next frame is the one measured.
        p.Frames(1);
        target.Transform.Rotation = MathX.Euler(0f, to, 0f);
        // The camera's own yaw is read from its facing; put it behind the target at the start yaw.
        cam.Transform.Rotation = MathX.Euler(0f, from, 0f);
        p.Frames(1);
        // The camera sits behind the target, so the flat direction from camera to target is its
        // yaw, measured from +z towards +x.
        var back = target.Transform.Position - cam.Transform.Position;
        float yaw = MathF.Atan2(back.X, back.Z) * MathX.Rad2Deg;
        // DeltaAngle compares round the circle, so a yaw of 359.9° counts as 0.1° from an expected
        // 0°.
        Assert.True(MathF.Abs(MathX.DeltaAngle(expected, yaw)) < 0.5f, $"yaw {yaw}, expected {expected}");
    }

    [Theory]
    [InlineData(2f, 0.02f, 30f + (6.5f - 30f) * 0.04f)]
    [InlineData(50f, 0.02f, 6.5f)]
    [InlineData(100f, 0.02f, 6.5f)]
    public void Height_moves_by_the_damped_factor_and_snaps_at_one_or_more(float damping, float frame, float expected)
    {
        var (p, cam, _) = Load(c => c.heightDamping = damping);
        p.Frames(1, frame);
        Assert.Equal(expected, cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_target_that_switched_itself_off_is_still_looked_at()
    {
        var (p, cam, target) = Load(c => c.heightDamping = 1000f);
        // The camera gets its target while that is still active. Moving the target after switching
        // it off shows that the camera goes on reading its position and doesn't just keep an old
        // facing.
        p.Frames(1);
        target.SetActive(false);
        target.Transform.Position = new Vector3(-5f, 1.5f, 0f);
        p.Frames(1);
        var look = Vector3.Normalize(target.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, look) > 0.9999f);
    }
}

public class HelicopterAndUtilityTests
{
    sealed class Camp
    {
        public PassengerScene P = null!;
        public heliTrigger Trigger = null!;
        public SceneObject Cam1 = null!, Cam2 = null!, Walker = null!;
        public Animator Chopper = null!;
        /// <summary>
        /// Three separate clip objects, so a test can tell the stage of the sequence from which one
        /// the source holds.
        /// </summary>
        public readonly AudioClip CampClip = new("camp", new float[22050], 22050), Start = new("start", new float[2205], 22050), Flight = new("flight", new float[2205], 22050);
    }

    /// <summary>A trigger volume at z 5, a followed walker heading through it at 2.5 m/s.</summary>
    static Camp Load(int sound = 1, string walkerTag = CamFollow.TargetTag)
    {
        var c = new Camp();
        c.P = PassengerScene.Load((scene, _) =>
        {
            var volume = scene.CreateObject("Heli Trigger");
            volume.Transform.Position = new Vector3(0f, 0f, 5f);
            // The box reaches from z 4 to z 6. With its radius of 0.3 m the walker touches it at
            // about z 3.7, roughly 1.5 s after the start.
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 4f, 2f);
            c.Trigger = volume.AddComponent<heliTrigger>();
            c.Cam1 = scene.CreateObject("Camp Camera 1");
            c.Cam2 = scene.CreateObject("Camp Camera 2");
            c.Cam2.SetActive(false);
            c.Trigger.animCam1 = c.Cam1;
            c.Trigger.animCam2 = c.Cam2;
            c.Trigger.campSound = c.CampClip;
            c.Trigger.heliSound = c.Start;
            c.Trigger.heliFlyingSound = c.Flight;
            var heli = scene.CreateObject("Helicopter", tag: heliTrigger.ChopperTag);
            c.Chopper = heli.AddComponent<Animator>();
            c.Chopper.Enabled = false;

            c.Walker = scene.CreateObject("Followed", tag: walkerTag);
            var capsule = c.Walker.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.IsTrigger = true;
            var w = c.Walker.AddComponent<unboardedCiviliansBehave>();
            w.wayPoints = new SceneObject?[] { PassengerScene.Point(scene, "Far", new Vector3(0f, 0f, 40f)) };
            w.Stop = 0.5f;
        }, sound);
        return c;
    }

    /// <summary>
    /// Steps until the trigger object has an AudioSource, which serves as the sign that the
    /// sequence has begun. Tests call this first so that their later times count from the entry, to
    /// within a frame. The limit of 300 frames is 6 s, against the 1.5 s or so the walk needs.
    /// </summary>
    static float EntryTime(Camp c)
    {
        for (int f = 0; f < 300; f++)
        {
            c.P.Frames(1);
            if (c.Trigger.GetComponent<AudioSource>() != null) return (float)c.P.Engine.Time.FrameClock;
        }
        throw new Xunit.Sdk.XunitException("the followed walker never set the trigger off");
    }

    [Fact]
    public void The_sequence_plays_the_camp_then_switches_cameras_at_17_s_and_starts_the_helicopter_at_24_5_s()
    {
        var c = Load();
        EntryTime(c);
        var source = c.Trigger.GetComponent<AudioSource>()!;
        Assert.Equal(c.CampClip, source.Clip);
        Assert.True(source.IsPlaying);

        // The checks run on a clock started at entry: 16.9 s and 17.1 s enclose the camera switch,
        // 19.1 s finds the start clip, 19.6 s the flight clip, and 24.4 s and 24.6 s enclose the
        // helicopter's start. Changing one step shifts all those after it.
        c.P.Seconds(16.9f);
        Assert.True(c.Cam1.ActiveSelf);
        Assert.False(c.Cam2.ActiveSelf);
        c.P.Seconds(0.2f);
        Assert.False(c.Cam1.ActiveSelf);
        Assert.True(c.Cam2.ActiveSelf);
        c.P.Seconds(2f);
        Assert.Equal(c.Start, source.Clip);
        c.P.Seconds(0.5f);
        Assert.Equal(c.Flight, source.Clip);
        c.P.Seconds(4.8f);
        Assert.False(c.Chopper.Enabled);
        c.P.Seconds(0.2f);
        Assert.True(c.Chopper.Enabled);
    }

    [Fact]
    public void Frozen_time_holds_the_sequence()
    {
        var c = Load();
        EntryTime(c);
        c.P.Engine.Time.TimeScale = 0f;
        // These 30 s of frames would outlast the whole 24.5 s sequence if it ran on unscaled time.
        c.P.Seconds(30f);
        Assert.True(c.Cam1.ActiveSelf);
        Assert.False(c.Chopper.Enabled);
    }

    [Theory]
    [InlineData(0, CamFollow.TargetTag)]
    [InlineData(1, "Male")]
    public void With_sound_off_or_another_walker_nothing_changes(int sound, string tag)
    {
        var c = Load(sound, tag);
        // Entry at about 1.5 s plus 24.5 s of sequence makes 26 s, so a run started by mistake
        // would have shown all its effects by now.
        c.P.Seconds(30f);
        Assert.Null(c.Trigger.GetComponent<AudioSource>());
        Assert.True(c.Cam1.ActiveSelf);
        Assert.False(c.Cam2.ActiveSelf);
        Assert.False(c.Chopper.Enabled);
    }

    [Fact]
    public void Each_entry_starts_another_run_with_a_source_of_its_own()
    {
        var c = Load();
        EntryTime(c);
        var walker = c.Walker;
        // Puts the walker back outside the volume, so it has to walk in again. From z -3 that
        // takes about 2.7 s, or 134 frames, well inside the limit of 300 and while the first run
        // is still going.
        walker.Transform.Position = new Vector3(0f, 0f, -3f);
        for (int f = 0; f < 300 && c.Trigger.SceneObject.Components.OfType<AudioSource>().Count() < 2; f++) c.P.Frames(1);
        Assert.Equal(2, c.Trigger.SceneObject.Components.OfType<AudioSource>().Count());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 26)]
    public void destroyThis_removes_its_object_after_its_time(float time, int frames)
    {
        SceneObject o = null!;
        var p = PassengerScene.Load((scene, _) =>
        {
            o = scene.CreateObject("Splash");
            o.AddComponent<destroyThis>().Destroytime = time;
        });
        p.Frames(frames - 1);
        Assert.False(o.IsRemoved);
        p.Frames(1);
        Assert.True(o.IsRemoved);
    }

    [Fact]
    public void blink_keeps_the_light_off_for_a_second_and_on_for_a_second_and_lighteffect_adds_a_chain()
    {
        SceneObject light = null!;
        blink b = null!;
        var p = PassengerScene.Load((scene, _) =>
        {
            var holder = scene.CreateObject("Helipad Lamp");
            light = scene.CreateObject("Lamp Light", holder);
            b = holder.AddComponent<blink>();
            b.light = light;
        });
        var seen = new List<bool>();
        // Records 200 frames, or 4 s, as four blocks of 50. The checks take 49 from each and skip
        // the last, where the light changes over, so a switch one frame early does not fail the
        // test.
        for (int i = 0; i < 200; i++) { p.Frames(1); seen.Add(light.ActiveSelf); }
        // Frames of 0.02 s: dark for 1 s, lit for 1 s, and so on.
        Assert.All(seen.Take(49), on => Assert.False(on));
        Assert.All(seen.Skip(50).Take(49), on => Assert.True(on));
        Assert.All(seen.Skip(100).Take(49), on => Assert.False(on));
        Assert.All(seen.Skip(150).Take(49), on => Assert.True(on));

        // The first chain is lit from 5 s to 6 s; a second one started at 5.5 s puts it out at once and lights it at 6.5 s.
        p.Seconds(1.5f);
        Assert.True(light.ActiveSelf);
        b.lighteffect();
        Assert.False(light.ActiveSelf);
        p.Seconds(0.3f);
        Assert.False(light.ActiveSelf);
        // This is 6.7 s. The first chain put the light out at 6 s and would leave it dark until 7
        // s, so a lit lamp here must come from the second chain.
        p.Seconds(0.9f);
        Assert.True(light.ActiveSelf);
    }
}
