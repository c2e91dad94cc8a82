/*
 * Checks two helps given to the player: the briefing that types itself out letter by letter, and
 * the guide arrow that turns toward the points of a level's route. LoadTyper and LoadArrow each
 * build a tiny scene named GamePlay holding just the component under test, with the level number
 * stored in the preferences before the scene loads. The tests then run frames of a chosen length,
 * so letters and turns can be counted exactly. One test instead uses MissionScene, to see the
 * director open the briefing and play stop it.
 */
using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Mission;

public class BriefingAndArrowTests
{
    /// <summary>
    /// The scene callback fills typer and text while LoadSceneNow runs, so they are usable only
    /// after the load. Loading also types the first letter, which is why the tests count one letter
    /// more than the frames they run. The 9 in sceneCivilian is the count that a level without its
    /// own leaves in place.
    /// </summary>
    static (Engine engine, TextTyper typer, Text text) LoadTyper(int level, float letterPause = 0.01f, int sound = 1,
        bool scripted = true, bool assigned = false, string sceneText = "", AudioClip? tick = null, int sceneCivilian = 9)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Prefs.SetInt(PrefKeys.LevelNumber, level);
        engine.Prefs.SetInt(PrefKeys.Sound, sound);
        TextTyper typer = null!;
        Text text = null!;
        engine.Scenes.Register("GamePlay", scene =>
        {
            var panel = scene.CreateObject("Briefing");
            text = panel.AddComponent<Text>();
            text.Content = sceneText;
            typer = panel.AddComponent<TextTyper>();
            typer.letterPause = letterPause;
            typer.scriptedText = scripted;
            typer.AssignedText = assigned;
            typer.typingSound = tick;
            typer.civilian = sceneCivilian;
        });
        Assert.True(engine.LoadSceneNow("GamePlay"));
        return (engine, typer, text);
    }

    [Theory]
    [InlineData(1, "You Have to Pick 1 Passengers \n \n and drop them at their destination")]
    [InlineData(3, "You Have to Pick 4 Passengers \n \n and drop them at their destination")]
    [InlineData(7, "You Have to Pick 6 Passengers \n \n and drop them at their destination")]
    [InlineData(11, "You Have to Pick 9 Passengers \n \n and drop them at their destination")]
    public void The_objective_names_the_passengers_of_the_level(int level, string expected)
    {
        var (engine, _, text) = LoadTyper(level);
        // The message has 68 letters. At one letter a frame, 100 frames are more than enough to
        // finish it.
        HeadlessRunner.Run(engine, 100, 0.02f);
        Assert.Equal(expected, text.Content);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(6, 5)]
    [InlineData(7, 6)]
    [InlineData(10, 6)]
    [InlineData(0, 9)]
    public void The_passenger_count_comes_from_the_level(int level, int passengers)
    {
        // Level 0 has no count of its own, so the 9 that LoadTyper put in the scene survives.
        var (_, typer, _) = LoadTyper(level);
        Assert.Equal(passengers, typer.civilian);
    }

    [Fact]
    public void The_level_two_objective_types_68_letters_in_3_4_s_at_0_05_s_a_letter()
    {
        var (engine, _, text) = LoadTyper(2, letterPause: 0.05f);
        string full = "You Have to Pick 3 Passengers \n \n and drop them at their destination";
        Assert.Equal(68, full.Length);
        Assert.Equal("Y", text.Content);

        // One letter came with the load, so 66 frames of 0.05 s make 67 and the next frame
        // completes the 68.
        HeadlessRunner.Run(engine, 66, 0.05f);
        Assert.Equal(full[..67], text.Content);

        HeadlessRunner.Run(engine, 1, 0.05f);
        Assert.Equal(full, text.Content);
        // The sequence outlives the last letter by one pause: it is still listed when the text is
        // complete and gone a frame later.
        Assert.Equal(1, engine.ActiveScene!.Sequences.Count);

        HeadlessRunner.Run(engine, 1, 0.05f);
        Assert.Equal(0, engine.ActiveScene!.Sequences.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Typing_a_letter_makes_no_garbage_and_shows_the_message_so_far(bool assigned)
    {
        string full = assigned ? "Ahoy! The harbour master asks you to collect three people today." : TextTyper.Objective(3);
        // Sound is off, so the count below takes in the typing alone. Level 2 has 3 passengers,
        // which makes the scripted text equal to Objective(3).
        var (engine, _, text) = LoadTyper(2, letterPause: 0.05f, sound: 0, scripted: !assigned, assigned: assigned, sceneText: assigned ? full : "");
        // Warm-up: what is allocated once, on the first letters, falls outside the measured
        // windows.
        HeadlessRunner.Run(engine, 3, 0.05f);
        // The quietest of three windows of 13 letters: under a loaded test run the runtime may
        // allocate once on this thread (a method tiering up), but a letter that makes garbage
        // makes it in every window.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            HeadlessRunner.Run(engine, 13, 0.05f);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // One letter on load, 3 in the warm-up, 3 * 13 in the windows and this one make the 44
        // compared below.
        HeadlessRunner.Run(engine, 1, 0.05f);
        // Read after the count: reading the content may make its string.
        Assert.Equal(full[..44], new string(text.Chars));
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void Every_letter_restarts_the_typing_sound_when_sound_is_on()
    {
        var tick = MissionScene.Clip("tick");
        var (engine, typer, text) = LoadTyper(1, letterPause: 0.02f, tick: tick);
        HeadlessRunner.Run(engine, 9, 0.02f);

        var source = typer.SceneObject.GetComponent<AudioSource>()!;
        Assert.Same(tick, source.Clip);
        // A play for each character, spaces included: the ten typed here are "You Have t".
        Assert.Equal(text.Content.Length, source.PlayCount);
        Assert.Equal(10, source.PlayCount);
    }

    [Fact]
    public void With_sound_off_the_briefing_types_in_silence()
    {
        var (engine, typer, text) = LoadTyper(1, sound: 0, tick: MissionScene.Clip("tick"));
        HeadlessRunner.Run(engine, 9, 0.02f);
        // With sound off the typer does not even add an AudioSource to its object.
        Assert.Null(typer.SceneObject.GetComponent<AudioSource>());
        // The letter pause is 0.01 s here, half a frame, yet nine frames add just nine letters: a
        // frame types one letter at most.
        Assert.Equal(10, text.Content.Length);
    }

    [Fact]
    public void With_assigned_text_the_scene_text_is_erased_and_typed_again()
    {
        var (engine, _, text) = LoadTyper(1, letterPause: 0.02f, scripted: false, assigned: true, sceneText: "Ahoy");
        Assert.Equal("A", text.Content);
        HeadlessRunner.Run(engine, 3, 0.02f);
        Assert.Equal("Ahoy", text.Content);
    }

    [Fact]
    public void With_neither_source_of_text_nothing_is_typed()
    {
        // Both flags are off. The text left by the scene is still cleared, and no typing sequence
        // is started.
        var (engine, _, text) = LoadTyper(1, scripted: false, sceneText: "left by the scene");
        HeadlessRunner.Run(engine, 5, 0.02f);
        Assert.Equal("", text.Content);
        Assert.Equal(0, engine.ActiveScene!.Sequences.Count);
    }

    [Fact]
    public void Switching_the_panel_off_stops_the_typing_where_it_is()
    {
        var (engine, typer, text) = LoadTyper(2, letterPause: 0.02f);
        // One letter on load and four frames give the five of "You H"; the 20 frames after the
        // switch-off add none.
        HeadlessRunner.Run(engine, 4, 0.02f);
        typer.SceneObject.SetActive(false);
        HeadlessRunner.Run(engine, 20, 0.02f);
        Assert.Equal("You H", text.Content);
    }

    [Fact]
    public void The_director_opens_the_briefing_which_starts_typing_then_play_stops_it()
    {
        TextTyper typer = null!;
        Text text = null!;
        // The typer sits under the hint panel, so it stays idle until the director opens that
        // panel.
        var m = MissionScene.Load(3, extra: (scene, s) =>
        {
            text = scene.CreateObject("Objective", s.HintPanel).AddComponent<Text>();
            typer = text.SceneObject.AddComponent<TextTyper>();
            typer.scriptedText = true;
            typer.letterPause = 0.02f;
        });
        // After 24 frames the panel has typed nothing; by frame 36 at least the eight letters of
        // "You Have" are there.
        m.Frames(24);
        Assert.Equal("", text.Content);
        m.Frames(12);
        Assert.StartsWith("You Have", text.Content);

        m.Director.LetsPlay();
        // Read with no frame in between, so a single letter typed after LetsPlay would show up as
        // a difference.
        string shown = text.Content;
        m.Frames(20);
        Assert.Equal(shown, text.Content);
        Assert.Equal(4, typer.civilian);
    }

    // ---- guide arrow ----

    static (Engine engine, PlayerAI arrow, SceneObject[] route) LoadArrow(int level, float stop = 1f, float range = 30f, float range2 = 30f, int rotationSpeed = 3)
    {
        // Builds an arrow at the origin with a three-point route for level 3 and a lone point,
        // Elsewhere, in its other route fields. Which object currentPoint holds therefore tells
        // which route was taken. As in LoadTyper, the level is stored before the load and the
        // callback fills the returned objects.
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Prefs.SetInt(PrefKeys.LevelNumber, level);
        PlayerAI arrow = null!;
        var route = new SceneObject[3];
        engine.Scenes.Register("GamePlay", scene =>
        {
            // Three corners of a 20 m square. The first lies straight ahead of an arrow at the
            // origin, and neighbours are too far apart for two to be reached at once.
            var positions = new[] { new Vector3(0f, 0f, 20f), new Vector3(20f, 0f, 20f), new Vector3(20f, 0f, 0f) };
            for (int i = 0; i < 3; i++)
            {
                route[i] = scene.CreateObject($"Point {i + 1}");
                route[i].Transform.Position = positions[i];
            }
            var other = scene.CreateObject("Elsewhere");
            other.Transform.Position = new Vector3(-50f, 0f, 0f);
            arrow = scene.CreateObject("Guide Arrow").AddComponent<PlayerAI>();
            arrow.Points = [other];
            arrow.Level3 = route;
            arrow.LevelOne = [other];
            arrow.stop = stop;
            arrow.range = range;
            arrow.range2 = range2;
            arrow.rotationSpeed = rotationSpeed;
        });
        Assert.True(engine.LoadSceneNow("GamePlay"));
        return (engine, arrow, route);
    }

    [Fact]
    public void The_route_of_the_level_is_taken_and_a_level_outside_keeps_the_scene_route()
    {
        var (_, arrow3, route) = LoadArrow(3);
        Assert.Same(route[0], arrow3.currentPoint);

        var (_, arrow11, _) = LoadArrow(11);
        Assert.Equal("Elsewhere", arrow11.currentPoint!.Name);
        Assert.Single(arrow11.Points);
    }

    [Fact]
    public void Reaching_each_point_takes_the_next_and_the_last_wraps_to_the_first()
    {
        var (engine, arrow, route) = LoadArrow(3);
        var expected = new[] { 1, 2, 0, 1 };
        for (int step = 0; step < expected.Length; step++)
        {
            // Half a metre off the point is inside the stop distance of 1, so one frame is enough
            // to advance. From index 0 the steps run 1, 2, 0, 1.
            arrow.Transform.Position = arrow.currentPoint!.Transform.Position + new Vector3(0.5f, 0f, 0f);
            HeadlessRunner.Run(engine, 1, 0.02f);
            Assert.Equal(expected[step], arrow.Index);
            Assert.Same(route[expected[step]], arrow.currentPoint);
        }
    }

    [Fact]
    public void On_reaching_a_point_the_arrow_turns_toward_the_next_in_the_same_frame()
    {
        // A speed of 100 times a 0.02 s frame is 2, more than the whole angle, so one frame brings
        // the arrow fully round to its target.
        var (engine, arrow, route) = LoadArrow(3, rotationSpeed: 100);
        // The reached point is still straight ahead here and the next one lies off to the right,
        // so the final direction shows which of them the arrow turned to.
        arrow.Transform.Position = route[0].Transform.Position + new Vector3(0f, 0f, -0.5f);
        HeadlessRunner.Run(engine, 1, 0.02f);

        var toNext = Vector3.Normalize(route[1].Transform.Position - arrow.Transform.Position);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, toNext) > 0.999f);
    }

    [Theory]
    // Distance to the point, whether the arrow turns; construction values range 10, range2 10, stop 0.
    [InlineData(15f, false)]
    [InlineData(10.01f, false)]
    [InlineData(10f, true)]
    [InlineData(5f, true)]
    [InlineData(0.5f, true)]
    public void With_construction_values_the_arrow_turns_only_within_10_and_never_advances(float distance, bool turns)
    {
        // With a stop distance of 0 no point counts as reached, so the index stays at 0 even from
        // half a metre. The range itself is inclusive: 10 turns the arrow, 10.01 does not.
        var (engine, arrow, route) = LoadArrow(3, stop: 0f, range: 10f, range2: 10f);
        // The point lies to the arrow's right, so a turn moves its forward off +z.
        arrow.Transform.Position = route[0].Transform.Position - new Vector3(distance, 0f, 0f);
        var before = arrow.Transform.Rotation;

        HeadlessRunner.Run(engine, 5, 0.02f);

        // The threshold is a turn of about half a degree; a single frame in range turns the arrow
        // by about 5.
        Assert.Equal(turns, Quaternion.Dot(before, arrow.Transform.Rotation) < 0.99999f);
        Assert.Equal(0, arrow.Index);
        // The distance is kept up to date out of range as well, as the 15 m case shows.
        Assert.Equal(distance, arrow.distance, 3);
    }

    [Fact]
    public void Turning_closes_part_of_the_angle_each_frame_by_speed_times_frame_time()
    {
        var (engine, arrow, route) = LoadArrow(3, stop: 0f);
        arrow.Transform.Position = route[0].Transform.Position - new Vector3(10f, 0f, 0f);
        var look = MathX.LookRotation(route[0].Transform.Position - arrow.Transform.Position, Vector3.UnitY);
        // Worked out before the frame runs, since it starts from the arrow's present rotation. The
        // point is 90 degrees to the right and the share is 3 * 0.02 = 0.06, so the frame should
        // turn the arrow 5.4 degrees.
        var expected = Quaternion.Slerp(arrow.Transform.Rotation, look, 3 * 0.02f);

        HeadlessRunner.Run(engine, 1, 0.02f);

        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arrow.Transform.Rotation)) > 0.99999f);
        // Rules out a snap to the target: with 84.6 degrees still to go, this product is about
        // 0.74.
        Assert.True(MathF.Abs(Quaternion.Dot(look, arrow.Transform.Rotation)) < 0.999f);
    }
}
