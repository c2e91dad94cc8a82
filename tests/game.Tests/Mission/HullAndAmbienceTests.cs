/*
 * Covers two sound-making components: collisionDetection, which turns fast hits into lost health
 * and a crash clip, and outOfCity, which moves the background sound from radio to harbour to water
 * to silence. LoadHull and LoadAmbience each build level one around the component under test. Hits
 * and entries are made by calling TriggerEnter directly, so they act at once, while changes that
 * depend on the director's state need Frames to run. FlagWatcher checks the order of work inside a
 * single frame.
 */
using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Mission;

public class HullAndAmbienceTests
{
    sealed class Hull
    {
        public MissionScene M = null!;
        public collisionDetection Volume = null!;
        public RigidBody Body = null!;
        public Collider Metal = null!, Wall = null!, Buoy = null!;
        public readonly Dictionary<string, AudioClip> Clips = new();

        public AudioSource? Engine;
        // The source the volume added is the last one on its object.
        public AudioSource Source
        {
            get
            {
                // Queried again on each read. It relies on the volume having added a source, as an
                // empty list would make the index throw.
                var list = new List<AudioSource>();
                Volume.SceneObject.GetComponents(list);
                return list[^1];
            }
        }
    }

    /// <summary>
    /// Builds a ship with a hull volume and three obstacles. Play is not started, so the hits in
    /// these tests are judged without LetsPlay.
    /// </summary>
    static Hull LoadHull(int sound = 1, bool engineOnHull = false)
    {
        var h = new Hull();
        h.M = MissionScene.Load(1, sound: sound, extra: (scene, s) =>
        {
            // The body sits on the parent and the volume on its child, so the speed the tests set
            // on the ship must reach the volume from the object above it.
            var ship = scene.CreateObject("Test Ship", tag: "Player");
            h.Body = ship.AddComponent<RigidBody>();
            // Without this, gravity could add falling speed to the velocity that decides whether a
            // hit counts.
            h.Body.UseGravity = false;
            ship.AddComponent<BoatController>();
            var hullObject = scene.CreateObject("Hull", ship, tag: "PlayerCollider");
            // The engine source has to be added before the volume. Source takes the last one on
            // the object, so the reverse order would hand the tests the wrong source.
            if (engineOnHull)
            {
                h.Engine = hullObject.AddComponent<AudioSource>();
                h.Engine.Clip = MissionScene.Clip("engine");
            }
            h.Volume = hullObject.AddComponent<collisionDetection>();
            // Each clip is a separate object with its own name, so Assert.Same can tell exactly
            // which one was chosen.
            foreach (var name in new[] { "metal", "wall", "female metal", "male metal", "female wall", "male wall", "civilian metal", "civilian wall" })
                h.Clips[name] = MissionScene.Clip(name);
            h.Volume.metalCollisionSound = h.Clips["metal"];
            h.Volume.wallCollisionSound = h.Clips["wall"];
            h.Volume.femaleMetalReactionSound = h.Clips["female metal"];
            h.Volume.maleMetalReactionSound = h.Clips["male metal"];
            h.Volume.femaleWallReactionSound = h.Clips["female wall"];
            h.Volume.maleWallReactionSound = h.Clips["male wall"];
            h.Volume.civilianMetalReactionSound = h.Clips["civilian metal"];
            h.Volume.civilianWallReactionSound = h.Clips["civilian wall"];
            h.Metal = Obstacle(scene, "Crane", "Metal", 30f);
            h.Wall = Obstacle(scene, "Quay", "Wall", 60f);
            h.Buoy = Obstacle(scene, "Buoy", "Untagged", 90f);
        });
        return h;
    }

    /// <summary>
    /// The spacing along x keeps the obstacles apart, and the tests pass the returned collider to
    /// TriggerEnter themselves instead of sailing into it.
    /// </summary>
    static Collider Obstacle(Scene scene, string name, string tag, float x)
    {
        var o = scene.CreateObject(name, tag: tag);
        o.Transform.Position = new Vector3(x, 0f, 0f);
        return o.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData(5f, 0f, 0f, false)]
    [InlineData(3f, 0f, 4f, false)]
    [InlineData(4.99f, 0f, 0f, false)]
    [InlineData(5.01f, 0f, 0f, true)]
    [InlineData(3.01f, 0f, 4f, true)]
    [InlineData(0f, 0f, -12f, true)]
    public void Only_a_hit_faster_than_5_m_per_s_counts_and_sounds(float x, float y, float z, bool counts)
    {
        var h = LoadHull();
        // The length of the velocity counts, not one axis or its sign: (3, 0, 4) has length 5 and
        // is not enough, (3.01, 0, 4) is about 5.006 and counts, and so does -12 along z. The
        // limit itself is excluded, and a counted hit costs 10 health.
        h.Body.Velocity = new Vector3(x, y, z);

        h.Volume.TriggerEnter(h.Metal);

        Assert.Equal(counts ? 90 : 100, h.M.Director.playerHealth);
        Assert.Equal(counts ? 1 : 0, h.Source.PlayCount);
    }

    [Theory]
    // Tag hit, males seated, females seated, clip expected.
    [InlineData("Metal", 0, 0, "metal")]
    [InlineData("Metal", 0, 1, "female metal")]
    [InlineData("Metal", 2, 0, "male metal")]
    [InlineData("Metal", 2, 1, "civilian metal")]
    [InlineData("Wall", 0, 0, "wall")]
    [InlineData("Wall", 0, 3, "female wall")]
    [InlineData("Wall", 1, 0, "male wall")]
    [InlineData("Wall", 1, 1, "civilian wall")]
    public void The_clip_follows_the_obstacle_and_the_passengers_aboard(string tag, int males, int females, string clip)
    {
        var h = LoadHull();
        // One call seats one passenger. The cases with two males or three females expect the same
        // clip as one would give, so the choice rests on whether a group is aboard, not on its
        // size.
        for (int i = 0; i < males; i++) h.M.Director.CivilianStatus("Male");
        for (int i = 0; i < females; i++) h.M.Director.CivilianStatus("Female");
        h.Body.Velocity = new Vector3(6f, 0f, 0f);

        h.Volume.TriggerEnter(tag == "Metal" ? h.Metal : h.Wall);

        Assert.Same(h.Clips[clip], h.Source.Clip);
        Assert.True(h.Source.IsPlaying);
    }

    [Fact]
    public void Other_objects_cost_nothing_and_every_entry_counts_without_a_cool_down()
    {
        var h = LoadHull();
        h.Body.Velocity = new Vector3(8f, 0f, 0f);

        // Fast enough to count, but the buoy's tag is neither Metal nor Wall, so health stays at
        // 100.
        h.Volume.TriggerEnter(h.Buoy);
        Assert.Equal(100, h.M.Director.playerHealth);

        h.Volume.TriggerEnter(h.Wall);
        // Two entries straight after each other cost 10 each, giving 80, and each plays its own
        // sound.
        h.Volume.TriggerEnter(h.Wall);
        Assert.Equal(80, h.M.Director.playerHealth);
        Assert.Equal(2, h.Source.PlayCount);
    }

    [Fact]
    public void Crash_sounds_play_with_sound_off()
    {
        // Crash sounds ignore the sound setting, unlike the dock chimes and the ambience.
        var h = LoadHull(sound: 0);
        h.Body.Velocity = new Vector3(8f, 0f, 0f);

        h.Volume.TriggerEnter(h.Metal);

        Assert.Equal(1, h.Source.PlayCount);
        Assert.Same(h.Clips["metal"], h.Source.Clip);
    }

    [Fact]
    public void The_crash_plays_on_its_own_source_even_on_an_object_with_another_one()
    {
        var h = LoadHull(engineOnHull: true);
        h.Body.Velocity = new Vector3(8f, 0f, 0f);

        h.Volume.TriggerEnter(h.Metal);

        Assert.NotSame(h.Engine, h.Source);
        // The engine must keep its clip and stay unplayed, which would fail if the volume reused
        // the first source it found.
        Assert.Equal("engine", h.Engine!.Clip!.Name);
        Assert.Equal(0, h.Engine.PlayCount);
        Assert.Same(h.Clips["metal"], h.Source.Clip);
        Assert.Equal(90, h.M.Director.playerHealth);
    }

    sealed class Ambience
    {
        public MissionScene M = null!;
        public outOfCity City = null!;
        public Collider Ship = null!, Hull = null!;
        public AudioClip Water = MissionScene.Clip("water"), Harbour = MissionScene.Clip("harbour"), Radio = MissionScene.Clip("radio");
        /// <summary>
        /// The test adds no source itself, so this is the one the component created, or null when
        /// sound is off.
        /// </summary>
        public AudioSource? Source => City.SceneObject.GetComponent<AudioSource>();
    }

    static Ambience LoadAmbience(int sound)
    {
        var a = new Ambience();
        a.M = MissionScene.Load(1, sound: sound, extra: (scene, s) =>
        {
            var o = scene.CreateObject("Open Water");
            a.City = o.AddComponent<outOfCity>();
            a.City.waterSound = a.Water;
            a.City.gamePlaySound = a.Harbour;
            a.City.wirelessSound = a.Radio;
            a.City.manager = s.Director;
            a.Ship = scene.CreateObject("Ship Body", tag: "Player").AddComponent<BoxCollider>();
            a.Hull = scene.CreateObject("Ship Hull", tag: "PlayerCollider").AddComponent<BoxCollider>();
        });
        return a;
    }

    [Fact]
    public void The_ambience_runs_radio_then_harbour_then_water_then_silence()
    {
        var a = LoadAmbience(1);
        var source = a.Source!;
        Assert.Same(a.Radio, source.Clip);
        Assert.False(source.Loop);
        Assert.True(source.IsPlaying);

        // Frames alone do not move the ambience on: until play starts the radio clip stays.
        a.M.Frames(3);
        Assert.Same(a.Radio, source.Clip);

        a.M.Director.LetsPlay();
        a.M.Frames(1);
        Assert.True(a.City.isSound);
        Assert.Same(a.Harbour, source.Clip);
        Assert.True(source.Loop);

        // The hull's tag is ignored. Only the collider tagged Player switches to the water sound.
        a.City.TriggerEnter(a.Hull);
        Assert.Same(a.Harbour, source.Clip);
        a.City.TriggerEnter(a.Ship);
        Assert.Same(a.Water, source.Clip);
        Assert.True(source.Loop);
        int plays = source.PlayCount;

        // A repeated entry is still counted in Entries but must not restart the water loop.
        a.City.TriggerEnter(a.Ship);
        Assert.Equal(plays, source.PlayCount);
        Assert.Equal(2, a.City.Entries);

        // Set by hand in place of a real arrival. The next frame stops the sound, drops the clip
        // and clears the flag.
        a.M.Director.destinationParking = true;
        a.M.Frames(1);
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.False(a.M.Director.destinationParking);
    }

    [Fact]
    public void With_sound_off_the_ambience_plays_nothing_and_leaves_the_arrival_flag_set()
    {
        var a = LoadAmbience(0);
        Assert.Null(a.Source);

        a.M.Director.LetsPlay();
        a.M.Frames(1);
        a.City.TriggerEnter(a.Ship);
        a.M.Director.destinationParking = true;
        a.M.Frames(3);

        Assert.True(a.City.isSound);
        // The ambience is what clears this flag when sound is on, so with sound off it is still
        // set after three frames.
        Assert.True(a.M.Director.destinationParking);
        // Searches every component in the scene, so a source created somewhere unexpected would be
        // caught too.
        Assert.DoesNotContain(a.M.Scene.AllComponents, c => c is AudioSource { PlayCount: > 0 });
    }

    [Fact]
    public void The_arrival_flag_is_cleared_only_after_every_frame_step_of_that_frame_saw_it()
    {
        bool seen = false;
        var a = LoadAmbience(1);
        a.M.Director.LetsPlay();
        a.M.Frames(1);
        // A component created after the ambience runs its frame step later in the frame.
        var watcher = a.M.Scene.CreateObject("Watcher").AddComponent<FlagWatcher>();
        watcher.Director = a.M.Director;
        watcher.Seen = () => seen = true;
        // One frame passes with the watcher in place before the flag is set, and the watcher stays
        // quiet during it.
        a.M.Frames(1);

        a.M.Director.destinationParking = true;
        a.M.Frames(1);

        // If the ambience cleared the flag within its own frame step, the watcher, which runs
        // later, would find it false and this would fail.
        Assert.True(seen);
        Assert.False(a.M.Director.destinationParking);
    }

    sealed class FlagWatcher : Component
    {
        public gameManager? Director;
        public Action? Seen;
        protected internal override void FrameStep()
        {
            // The pattern also fails to match on a null Director, so the watcher can run before
            // its fields are assigned.
            if (Director is { destinationParking: true }) Seen?.Invoke();
        }
    }
}
