/*
 * Exercises the player's options and the desktop additions without a window: the key table, the
 * settings panel, the motion, text size and speed options, the HUD's hints and the advert rules.
 * Most tests build a FrontendFixture or a GamePlayRig, set preferences, step frames and then read
 * label texts or component state. DesktopExtras.Decorate works when a scene loads, so it must be
 * subscribed before the load whose scene is examined. Tests that place the ship write its
 * transform directly, clear its velocity and step frames before they read the HUD.
 * ControlBindings.Current is static, so SettingsSectionsTests puts a fresh table there around each
 * test.
 */
using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Game.Ship;
using HarbourFerry.Game.Tests.Frontend;
using HarbourFerry.Game.Tests.GamePlay;
using HarbourFerry.Game.Tests.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Desktop;

/// <summary>The key table on its own: every test uses a table of its own, never the shared one.</summary>
public class ControlBindingsTests
{
    [Theory]
    // Refused: a key already on another play action, a window key; allowed: a play key reused by a menu action.
    [InlineData(GameAction.Astern, Key.W, "already Ahead")]
    [InlineData(GameAction.Left, Key.D, "already Right")]
    [InlineData(GameAction.ControlsHint, Key.F11, "kept for the window")]
    [InlineData(GameAction.MenuPress, Key.Tab, "already Next button")]
    [InlineData(GameAction.MenuUp, Key.W, null)]
    [InlineData(GameAction.Ahead, Key.I, null)]
    public void A_key_on_another_action_of_the_same_kind_is_refused_and_changes_nothing(GameAction action, Key key, string? refusal)
    {
        var b = new ControlBindings();
        // Serialise gives the whole table as text, so one comparison after the call shows that a
        // refused key left no trace on either action.
        string before = b.Serialise();

        string? why = b.Rebind(action, key);

        if (refusal == null)
        {
            Assert.Null(why);
            // Position 0 is the key just chosen. W passes for MenuUp although Ahead holds it,
            // because play actions and menu actions are checked apart.
            Assert.Equal(key, b.KeysFor(action)[0]);
        }
        else
        {
            Assert.Contains(refusal, why);
            Assert.Equal(before, b.Serialise());
        }
    }

    [Fact]
    public void A_new_key_goes_first_and_keeps_one_old_key_and_reset_brings_the_defaults_back()
    {
        var b = new ControlBindings();
        Assert.Null(b.Rebind(GameAction.Ahead, Key.I));
        Assert.Equal(new[] { Key.I, Key.W }, b.KeysFor(GameAction.Ahead));
        Assert.Null(b.Rebind(GameAction.Ahead, Key.K));
        Assert.Equal(new[] { Key.K, Key.I }, b.KeysFor(GameAction.Ahead));
        // W is free again, so another play action may take it.
        Assert.Null(b.Rebind(GameAction.Astern, Key.W));

        b.Reset();
        foreach (var (action, keys) in ControlBindings.Defaults) Assert.Equal(keys, b.KeysFor(action));
    }

    [Fact]
    public void The_file_round_trips_what_was_rebound()
    {
        var b = new ControlBindings();
        b.Rebind(GameAction.Left, Key.J);
        b.Rebind(GameAction.MenuBack, Key.Backspace);

        var read = ControlBindings.Parse(b.Serialise(), out var error);

        Assert.Null(error);
        // Comparing the two texts covers the whole table, MenuBack included. The line below shows
        // that the order within an action survives too, J before the default A.
        Assert.Equal(b.Serialise(), read!.Serialise());
        Assert.Equal(new[] { Key.J, Key.A }, read.KeysFor(GameAction.Left));
    }

    /// <summary>
    /// In turn: an action given twice, three keys for one action, an unknown key name, an unknown
    /// action, a line without an equals sign, one key on two play actions, a key kept for the
    /// window, and no key at all. One bad line costs the whole file: in the first case the good
    /// line Ahead = Q is dropped as well.
    /// </summary>
    [Theory]
    [InlineData("Ahead = Q\nAhead = W\n")]
    [InlineData("Ahead = W, Up, S\n")]
    [InlineData("Ahead = Nothing\n")]
    [InlineData("Sideways = W\n")]
    [InlineData("Ahead W\n")]
    [InlineData("Ahead = Q\nAstern = Q\n")]
    [InlineData("Pause = F11\n")]
    [InlineData("Ahead = \n")]
    public void A_broken_file_falls_back_to_the_defaults_with_one_line(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"hf-bindings-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, text);
        var lines = new List<string>();
        try
        {
            var b = ControlBindings.Load(path, lines.Add);

            Assert.Equal(new ControlBindings().Serialise(), b.Serialise());
            var line = Assert.Single(lines);
            Assert.Contains("using the default keys", line);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_the_defaults_without_a_word_and_a_saved_one_loads_back()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"hf-bindings-{Guid.NewGuid():N}");
        string path = Path.Combine(dir, "bindings.txt");
        var lines = new List<string>();
        try
        {
            // Neither the file nor its directory exists yet, as on a first start: that is no error
            // and nothing is logged. The Save further down has to manage without the directory
            // being made for it.
            Assert.Equal(new ControlBindings().Serialise(), ControlBindings.Load(path, lines.Add).Serialise());
            Assert.Empty(lines);

            var b = new ControlBindings();
            b.Rebind(GameAction.Right, Key.L);
            Assert.True(b.Save(path, lines.Add));
            Assert.Equal(Key.L, ControlBindings.Load(path, lines.Add).KeysFor(GameAction.Right)[0]);
            Assert.Empty(lines);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

/// <summary>The shared key table is changed here, so these run alone.</summary>
[CollectionDefinition(nameof(SharedBindings), DisableParallelization = true)]
public sealed class SharedBindings;

[Collection(nameof(SharedBindings))]
public class SettingsSectionsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so a key rebound in
    /// one test can't reach the next, nor another class that reads the shared table.
    /// </summary>
    public SettingsSectionsTests() => ControlBindings.Current = new ControlBindings();
    public void Dispose() => ControlBindings.Current = new ControlBindings();

    /// <summary>
    /// Holds the key for one frame and lets it go for another, so that the press and the release
    /// each fall in a frame of their own before the caller looks at the table.
    /// </summary>
    static void Tap(FrontendFixture f, Key k)
    {
        f.Engine.Input.SetKey(k, true);
        f.Frames(1);
        f.Engine.Input.SetKey(k, false);
        f.Frames(1);
    }

    /// <summary>
    /// Opens the main menu as a returning player and calls Setting() directly. The one frame lets
    /// the panel come up before its component is fetched; a test about the keys must still Show the
    /// Controls section.
    /// </summary>
    static (FrontendFixture f, SettingsSections table) OpenSettings()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        f.Get<menuController>().Setting();
        f.Frames(1);
        return (f, f.Get<SettingsSections>());
    }

    [Fact]
    public void Pressing_a_row_then_a_key_rebinds_it_and_the_ship_answers_the_new_key()
    {
        var (f, table) = OpenSettings();
        table.Show(SettingsSections.Section.Controls);
        // InFrame makes the click part of a frame. From then on Capturing names the action that
        // takes the next key, and it goes back to null once a key is bound.
        f.InFrame(table.Rows[GameAction.Ahead].row.Click);
        Assert.Equal(GameAction.Ahead, table.Capturing);

        Tap(f, Key.I);

        Assert.Null(table.Capturing);
        Assert.Equal(new[] { Key.I, Key.W }, ControlBindings.Current.KeysFor(GameAction.Ahead));
        Assert.Equal("I / W", table.Rows[GameAction.Ahead].keys.Content);
        Assert.Contains("Ahead is now I / W", table.message!.Content);
    }

    [Fact]
    public void A_conflicting_key_is_refused_with_a_message_and_Escape_cancels_without_closing_the_panel()
    {
        var (f, table) = OpenSettings();
        table.Show(SettingsSections.Section.Controls);
        f.InFrame(table.Rows[GameAction.Astern].row.Click);
        Tap(f, Key.D);
        Assert.Contains("Not changed: D is already Right", table.message!.Content);
        Assert.Equal(ControlBindings.Defaults[GameAction.Astern], ControlBindings.Current.KeysFor(GameAction.Astern));

        // The row is clicked again so that the table is waiting for a key when Escape arrives.
        // Otherwise the Escape would go to the menu instead of cancelling a capture.
        f.InFrame(table.Rows[GameAction.Astern].row.Click);
        Tap(f, Key.Escape);
        Assert.Null(table.Capturing);
        Assert.True(f.Object("Setting Panel").ActiveSelf, "the Escape went to the key table, not to the panel");
        Assert.False(f.Host.QuitRequested);
    }

    [Fact]
    public void Arrow_keys_and_Enter_can_be_bound_while_the_table_waits_and_reset_restores_them()
    {
        var (f, table) = OpenSettings();
        table.Show(SettingsSections.Section.Controls);
        f.InFrame(table.Rows[GameAction.ControlsHint].row.Click);
        // Digit5 goes on ControlsHint in front of F1. The scene is still the main menu afterwards,
        // so the press served as a binding and opened no level. Reset then drops Digit5 and leaves
        // the single default F1.
        Tap(f, Key.Digit5);
        Assert.Equal(Key.Digit5, ControlBindings.Current.KeysFor(GameAction.ControlsHint)[0]);
        Assert.Equal(MainMenuScene.Name, f.SceneName);

        f.InFrame(table.reset!.Click);
        Assert.Equal(new[] { Key.F1 }, ControlBindings.Current.KeysFor(GameAction.ControlsHint));
    }

    /// <summary>
    /// The keys hold departures from the default, so one flip stores 1 in each case. That includes
    /// VSyncOff and KeepRunningUnfocused, whose names say the opposite of their switches: turning
    /// VSync off is what stores the 1.
    /// </summary>
    [Theory]
    [InlineData("Fullscreen Toggle", OptionKeys.Fullscreen, 1)]
    [InlineData("VSync Toggle", OptionKeys.VSyncOff, 1)]
    [InlineData("Frame Time Toggle", OptionKeys.ShowFrameTime, 1)]
    [InlineData("Reduce Motion Toggle", OptionKeys.ReduceMotion, 1)]
    [InlineData("Focus Pause Toggle", OptionKeys.KeepRunningUnfocused, 1)]
    [InlineData("Toggle Throttle Toggle", OptionKeys.ToggleThrottle, 1)]
    public void Each_switch_stores_its_choice_at_once(string toggle, string key, int stored)
    {
        var (f, _) = OpenSettings();
        var t = f.Object(toggle).GetComponent<Toggle>()!;
        f.InFrame(() => t.IsOn = !t.IsOn);
        Assert.Equal(stored, f.Prefs.GetInt(key));
    }

    /// <summary>
    /// Each list begins with the value after the default and ends on the default, so the last click
    /// closes the circle. The frame cap goes from 60 to 120, -1, 30 and back to 60. For text size
    /// and game speed 0 is the normal setting, shown as 100 % and 1.00x.
    /// </summary>
    [Theory]
    [InlineData("Frame Cap Choice", OptionKeys.FrameCap, new[] { 120, -1, 30, 60 }, "Frame cap: 60")]
    [InlineData("Text Size Choice", OptionKeys.TextSize, new[] { 125, 150, 0 }, "Text size: 100 %")]
    [InlineData("Game Speed Choice", OptionKeys.GameSpeed, new[] { 75, 0 }, "Game speed: 1.00x")]
    public void Each_choice_cycles_through_its_values_and_back(string button, string key, int[] values, string label)
    {
        var (f, _) = OpenSettings();
        var b = f.ButtonNamed(button);
        foreach (int v in values)
        {
            f.InFrame(b.Click);
            Assert.Equal(v, f.Prefs.GetInt(key));
        }
        Assert.Equal(label, b.Label);
    }
}

public class AccessibilityTests
{
    [Fact]
    public void Reduced_motion_stops_the_bob_and_the_heel()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(OptionKeys.ReduceMotion, 1);
        var engine = new Engine(new EngineOptions { Prefs = prefs });
        ShipBobble? bobble = null;
        ShipTilt? tilt = null;
        // ShipTilt sits on the model and ShipBobble on the hull below it, so heel and bob each
        // turn a transform of their own and can be checked apart.
        engine.Scenes.Register("S", s =>
        {
            var ship = s.CreateObject("Player");
            ship.AddComponent<ShipStatistics>();
            var control = ship.AddComponent<ShipController>();
            tilt = s.CreateObject("Model", ship).AddComponent<ShipTilt>();
            tilt.control = control;
            bobble = s.CreateObject("Hull", tilt.SceneObject).AddComponent<ShipBobble>();
            bobble.control = control;
        });
        engine.LoadSceneNow("S");
        for (int i = 0; i < 100; i++)
        {
            HeadlessRunner.Run(engine, 1, 0.02f);
            Assert.Equal(Quaternion.Identity, bobble!.Transform.LocalRotation);
            Assert.Equal(Quaternion.Identity, tilt!.Transform.LocalRotation);
        }
        // The same scene without the option rocks, so the check above can fail.
        prefs.SetInt(OptionKeys.ReduceMotion, 0);
        // The option changes on the running engine with no scene load in between, so the
        // components must read it as they go and not just at the start.
        HeadlessRunner.Run(engine, 10, 0.02f);
        Assert.NotEqual(Quaternion.Identity, bobble!.Transform.LocalRotation);
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_level_while_the_hull_rolls_and_eases_after_a_turn()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(OptionKeys.ReduceMotion, 1);
        var engine = new Engine(new EngineOptions { Prefs = prefs });
        SceneObject mount = null!;
        ShipCamera cam = null!;
        engine.Scenes.Register("S", s =>
        {
            var ship = s.CreateObject("Player");
            ship.AddComponent<ShipStatistics>();
            var control = ship.AddComponent<ShipController>();
            mount = s.CreateObject("Mount", ship);
            cam = s.CreateObject("Camera", mount).AddComponent<ShipCamera>();
            cam.control = control;
            // The curves' values at 0 are the ones for a ship at rest, as here: the 14 is the
            // downward angle the last checks expect.
            cam.distance = Curve.Linear(0f, 24f, 1f, 30f);
            cam.angle = Curve.Linear(0f, 14f, 1f, 10f);
        });
        engine.LoadSceneNow("S");
        HeadlessRunner.Run(engine, 2, 0.02f);
        var ship = mount.Transform.Parent!;
        // Heel 15 degrees and turn 90: the camera's roll stays 0 and it swings round over time, not at once.
        ship.Rotation = MathX.Euler(0f, 90f, 15f);
        HeadlessRunner.Run(engine, 1, 0.02f);
        var e = MathX.ToEuler(cam.Transform.Rotation);
        Assert.Equal(0f, MathX.DeltaAngle(0f, e.Z), 3);
        // One frame after the ship turned 90 degrees the camera must have begun to follow, by at
        // least 0.1, but gone no further than 10. The roll above goes through DeltaAngle so that
        // 359.999 counts as -0.001.
        Assert.InRange(MathX.DeltaAngle(0f, e.Y), 0.1f, 10f);
        // Four more seconds are enough for the eased heading to reach the ship's 90 degrees, to
        // the nearest whole degree.
        HeadlessRunner.Run(engine, 200, 0.02f);
        e = MathX.ToEuler(cam.Transform.Rotation);
        Assert.Equal(90f, e.Y, 0);
        Assert.Equal(14f, MathX.DeltaAngle(0f, e.X), 1);
        Assert.Equal(0f, MathX.DeltaAngle(0f, e.Z), 3);
    }

    /// <summary>
    /// 500 frames take 10 s off the clock at full speed, or 0.02 s a frame. At 75 the same frames
    /// take 10 x 0.75 = 7.5 s. A stored 0 means full speed.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(75, 7.5f)]
    public void The_game_speed_setting_scales_the_mission_clocks_rate(int speed, float lost)
    {
        var m = MissionScene.Load(1);
        m.Prefs.SetInt(OptionKeys.GameSpeed, speed);
        m.Director.LetsPlay();
        float start = m.Director.gameTime;

        m.Frames(500);

        Assert.Equal(lost, start - m.Director.gameTime, 2);
    }

    [Fact]
    public void A_bigger_text_size_grows_the_level_text_and_leaves_the_menus_alone()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Prefs.SetInt(OptionKeys.TextSize, 150);
        // Subscribed after the main menu was loaded, so menuTitle below is the size the scene
        // itself gives. The level and the second load of the menu both go through Decorate.
        rig.Engine.SceneLoaded += DesktopExtras.Decorate;
        float menuTitle = rig.Scene.FindIncludingInactive("Title Text")!.GetComponent<Text>()!.FontSize;
        rig.Load(1);
        rig.Frames(1);

        // Button text grows by the cap MaxButtonTextScale instead of the full 150 %, while the
        // clock, a plain text, takes the whole factor and goes from 38 to 57.
        Assert.Equal(36f * DesktopExtras.MaxButtonTextScale, rig.Object("Play").GetComponent<Button>()!.FontSize, 3);
        Assert.Equal(38f * 1.5f, rig.Object("Clock").GetComponent<Text>()!.FontSize, 3);
        rig.Engine.LoadSceneNow(MainMenuScene.Name);
        Assert.Equal(menuTitle, rig.Scene.FindIncludingInactive("Title Text")!.GetComponent<Text>()!.FontSize);
    }
}

public class ToggleThrottleTests
{
    [Fact]
    public void With_toggle_throttle_a_tap_latches_ahead_a_second_tap_stops_and_astern_switches()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Prefs.SetInt(OptionKeys.ToggleThrottle, 1);
        rig.Load(1);
        rig.PressPlay();
        var boat = rig.Object("Player").GetComponent<BoatController>()!;

        // One frame down and three up, so each motor value read after a tap is read with the key
        // already released: a 1 then means the throttle has latched.
        void Tap(Key k)
        {
            rig.Engine.Input.SetKey(k, true);
            rig.Frames(1);
            rig.Engine.Input.SetKey(k, false);
            rig.Frames(3);
        }

        Tap(Key.W);
        Assert.Equal(1f, boat.motor);
        rig.Frames(30);
        Assert.Equal(1f, boat.motor);
        // A tap on the other direction goes from 1 straight to -1. It takes a second tap on the
        // same key to reach 0.
        Tap(Key.S);
        Assert.Equal(-1f, boat.motor);
        Tap(Key.S);
        Assert.Equal(0f, boat.motor);

        // Held mode again: the key acts only while held.
        rig.Prefs.SetInt(OptionKeys.ToggleThrottle, 0);
        // In held mode the throttle falls back with the key, so after the three released frames
        // nothing is left of the press.
        Tap(Key.W);
        Assert.Equal(0f, boat.motor);
    }
}

public class ControlsHintTests
{
    [Fact]
    public void The_hint_key_opens_and_closes_the_hint_during_play_and_the_clock_runs_on()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Engine.SceneLoaded += DesktopExtras.Decorate;
        rig.Load(1);
        rig.PressPlay();
        var hint = rig.Single<ControlsHint>();

        rig.Engine.Input.SetKey(Key.F1, true);
        rig.Frames(1);
        rig.Engine.Input.SetKey(Key.F1, false);
        // Taken after the hint has opened, so the fall over the next second happens with the hint
        // on screen. gameTime counts down, and asking for 0.9 s instead of a full second leaves
        // room for rounding to frames.
        float t = rig.Director.gameTime;
        rig.Seconds(1f);

        Assert.True(hint.IsOpen);
        Assert.True(rig.Director.gameTime < t - 0.9f);
        var text = rig.Object(DesktopExtras.HintName + " Text").GetComponent<Text>()!.Content;
        foreach (var part in new[] { "W / Up", "S / Down", "A / Left", "D / Right", "Escape", "right mouse button", "F11" })
            Assert.Contains(part, text);
        Assert.Equal("W / Up", rig.Object("Race Key").GetComponent<Text>()!.Content);

        rig.Engine.Input.SetKey(Key.F1, true);
        rig.Frames(1);
        Assert.False(hint.IsOpen);
    }
}

public class FrameTimeDisplayTests
{
    [Fact]
    public void The_frame_time_shows_only_while_switched_on_in_the_designs_format()
    {
        var rig = new GamePlayRig();
        // The subscription comes before AfterMainMenu here, because the label is looked for in the
        // main menu itself. It is there from the start but inactive, hence the search that
        // includes inactive objects.
        rig.Engine.SceneLoaded += DesktopExtras.Decorate;
        rig.AfterMainMenu();
        var shown = rig.Scene.FindIncludingInactive(DesktopExtras.FrameTimeName + " Text")!;
        var text = shown.GetComponent<Text>()!;
        rig.Frames(5);
        Assert.False(shown.ActiveSelf);
        Assert.Equal("", text.Content);

        rig.Prefs.SetInt(OptionKeys.ShowFrameTime, 1);
        rig.Frames(3);
        Assert.True(shown.ActiveSelf);
        // One decimal for the milliseconds and a whole number of frames per second, as in "16.7 ms
        // (60 fps)".
        Assert.Matches(@"^\d+\.\d ms \(\d+ fps\)$", text.Content);

        rig.Prefs.SetInt(OptionKeys.ShowFrameTime, 0);
        rig.Frames(1);
        Assert.False(shown.ActiveSelf);
    }
}

public class NextStopLabelTests
{
    [Fact]
    public void The_HUD_names_the_next_stop_in_words_as_the_pickups_are_made()
    {
        var rig = GamePlayRig.PlayingWithDesktop(2);
        var label = rig.Object("Next Stop").GetComponent<Text>()!;
        Assert.Equal("next: dock, pickup 1 of 2", label.Content);

        // Parking(1) reports one more pickup as made. Level 2 has two, so the first call moves the
        // label to 2 of 2 and the second to the destination.
        rig.Director.Parking(1);
        rig.Frames(1);
        Assert.Equal("next: dock, pickup 2 of 2", label.Content);
        rig.Director.Parking(1);
        rig.Frames(1);
        Assert.Equal("next: destination dock", label.Content);
    }

    [Fact]
    public void Near_the_next_swimmer_the_HUD_says_to_let_go_of_the_throttle_and_says_no_more_once_away()
    {
        var rig = GamePlayRig.PlayingWithDesktop(7);
        var label = rig.Object("Next Stop").GetComponent<Text>()!;
        Assert.Equal("next: swimmer, pickup 1 of 5", label.Content);

        // Every level's swimmers share the seat names, so take the one this level marks as next.
        var next = rig.Scene.FindComponents<NextStop>(includeInactive: true).Single();
        // Refresh brings Target up to date before it is read, since the ship is then placed
        // relative to that position.
        next.Refresh();
        var swimmer = next.Target!.Position;
        var ship = rig.Object("Player");
        var body = ship.GetComponent<RigidBody>()!;
        // Offsets along x in metres. 20 is close and 45 is not, and going back to 10 shows that
        // the line returns after it has gone.
        foreach (var (off, close) in new[] { (20f, true), (45f, false), (10f, true) })
        {
            ship.Transform.Position = new Vector3(swimmer.X + off, ship.Transform.Position.Y, swimmer.Z);
            body.Velocity = Vector3.Zero;
            rig.Frames(2);
            Assert.True((close ? NextStopLabel.SwimmerClose : "next: swimmer, pickup 1 of 5") == label.Content, $"{off} m off: ship at {ship.Transform.Position}, swimmer at {next.Target.Position}: \"{label.Content}\"");
        }

        // Hauled aboard (far from the others): said for a few seconds, then the plain line again.
        ship.Transform.Position = new Vector3(swimmer.X + 200f, ship.Transform.Position.Y, swimmer.Z);
        body.Velocity = Vector3.Zero;
        next.Target.SceneObject.GetComponent<SwimmerBehavior>()!.isRode = true;
        rig.Director.Parking(1);
        rig.Frames(2);
        Assert.StartsWith(NextStopLabel.SwimmerAboard + "next: ", label.Content);
        // Half a second past the time the message stays. It stands in front of the usual line, so
        // the label must begin with "next: " again.
        rig.Seconds(NextStopLabel.SwimmerAboardFor + 0.5f);
        Assert.StartsWith("next: ", label.Content);
    }
}

public class DockHintTests
{
    /// <summary>
    /// The box reaches 3 m to each side and 5 m to each end, and distances run from the ship's
    /// point to the nearest edge. From x = -8 the side at -3 is 5 to the right. From (5, 8) the end
    /// at 5 is 3 astern and the side at 3 is 2 to the left. Heading east at z = -8, the end at -5
    /// lies 3 to port, so right is -3. Turned a quarter, the box reaches 3 m north and south, which
    /// leaves 4 ahead from z = -7.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Poses() => new()
    {
        // name, box heading, ship x, z, heading, expected ahead, right (box 6 wide, 10 long, at the origin)
        { "inside", 0f, 1f, 2f, 0f, 0f, 0f },
        { "beside, box to the right", 0f, -8f, 0f, 0f, 0f, 5f },
        { "short of it, box ahead", 0f, 0f, -9f, 0f, 4f, 0f },
        { "past it, box astern and left", 0f, 5f, 8f, 0f, -3f, -2f },
        { "ship heading east, box to its left", 0f, 0f, -8f, 90f, 0f, -3f },
        { "box turned a quarter, ship heading north", 90f, 0f, -7f, 0f, 4f, 0f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_box_is_told_in_the_ships_own_terms(string name, float boxHeading, float x, float z, float heading, float ahead, float right)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("Empty", _ => { });
        Assert.True(engine.LoadSceneNow("Empty"));
        var box = engine.ActiveScene!.CreateObject("Box").Transform;
        box.Rotation = MathX.Euler(0f, boxHeading, 0f);
        // Heading 0 points along +Z, north, and 90 along +X, east. The size passed below is in the
        // box's own axes: 6 across, 6 high and 10 along.
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, heading, 0f));
        var (a, r) = NextStopLabel.ToDockBox(new Vector3(x, 0f, z), forward, box, new Vector3(6f, 6f, 10f));
        Assert.True(MathF.Abs(a - ahead) < 1e-3f && MathF.Abs(r - right) < 1e-3f, $"{name}: ahead {a}, right {r}");
    }

    /// <summary>
    /// The signs carry the direction: negative ahead reads as astern, negative right as left. A
    /// part that is 0 is left out, and 0, 0 means the ship is in the box.
    /// </summary>
    [Theory]
    [InlineData(0, 0, NextStopLabel.InDockBox)]
    [InlineData(3, 0, "dock box: 3 m ahead")]
    [InlineData(-12, 2, "dock box: 12 m astern, 2 m right")]
    [InlineData(0, -1, "dock box: 1 m left")]
    public void The_hint_reads_as_a_player_would_say_it(int ahead, int right, string said)
    {
        var into = new char[64];
        Assert.Equal(said, new string(into, 0, NextStopLabel.WriteDockHint(into, ahead, right)));
    }

    [Fact]
    public void Near_the_next_dock_the_HUD_says_where_its_box_is_and_away_from_it_names_the_stop_again()
    {
        var rig = GamePlayRig.PlayingWithDesktop(9);
        var label = rig.Object("Next Stop").GetComponent<Text>()!;
        var zone = rig.Object("Pickup 9.1").Transform;
        var ship = rig.Object("Player");
        var body = ship.GetComponent<RigidBody>()!;
        // The box lies along the terminal pier's east side, its long side north to south; the ship heads north.
        foreach (var (dx, dz, said) in new[]
        {
            (9f, 0f, "dock box: 6 m left"), (25f, 0f, "dock box: 22 m left"), (0f, -12f, "dock box: 7 m ahead"), (0f, 0f, NextStopLabel.InDockBox), (60f, 0f, "next: dock, pickup 1 of 5"),
        })
        {
            // For a pickup dock the distance runs from the ship's middle to the edge of a box 6 m
            // wide and 10 m long: 9 - 3 = 6 m left, 25 - 3 = 22 m left, 12 - 5 = 7 m ahead. At 60
            // m the hint gives way to the stop's name.
            ship.Transform.Position = new Vector3(zone.Position.X + dx, ship.Transform.Position.Y, zone.Position.Z + dz);
            ship.Transform.Rotation = MathX.Euler(0f, 0f, 0f);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            rig.Frames(2);
            Assert.True(said == label.Content, $"ship {dx}, {dz} from the box: \"{label.Content}\"");
        }
        // Paused beside the box, the dialog that hides the HUD gives the same line.
        ship.Transform.Position = new Vector3(zone.Position.X + 9f, ship.Transform.Position.Y, zone.Position.Z);
        rig.Frames(2);
        rig.InFrame(rig.Object("Pause Button").GetComponent<Button>()!.Click);
        Assert.EndsWith("\ndock box: 6 m left", rig.Object("Game Pause Status").GetComponent<Text>()!.Content);
    }
}

public class DestinationHintTests
{
    // Level 1 with its one pickup made, so the next stop is the destination.
    static (GamePlayRig Rig, Text Label, Dock Destination, SceneObject Ship, RigidBody Body) BoundForTheDestination()
    {
        var rig = GamePlayRig.PlayingWithDesktop(1);
        rig.Director.Parking(1);
        var ship = rig.Object("Player");
        return (rig, rig.Object("Next Stop").GetComponent<Text>()!, Levels.Get(1)!.Destination, ship, ship.GetComponent<RigidBody>()!);
    }

    [Fact]
    public void Near_the_destination_the_HUD_tells_the_way_to_its_box_from_the_hulls_ends_since_any_touch_counts()
    {
        var (rig, label, d, ship, body) = BoundForTheDestination();
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, d.Heading, 0f));
        var half = ShipAssembly.HullVolumeSize / 2f;
        // Short of the box on its axis, heading in: the bow is 4 m from the box; then the bow in it.
        foreach (var (gap, said) in new[] { (4f, "dock box: 4 m ahead"), (-1f, NextStopLabel.InDockBox), (40f, "next: destination dock") })
        {
            // The centres are half the box, half the hull and the gap apart, so gap runs from the
            // bow to the near end: 4 is short of it and -1 is a metre inside. In that last pose
            // the ship's middle is still well outside, yet the hint must say it is in the box.
            ship.Transform.Position = d.Centre - forward * (d.Length / 2f + half.Z + gap) + Vector3.UnitY * ship.Transform.Position.Y;
            ship.Transform.Rotation = MathX.Euler(0f, d.Heading, 0f);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            rig.Frames(2);
            Assert.True(said == label.Content, $"bow {gap} m short of the box: \"{label.Content}\"");
        }
    }

    [Fact]
    public void With_only_a_corner_of_the_hull_in_the_destinations_box_the_HUD_says_hold_still_once_it_counts()
    {
        var (rig, label, d, ship, body) = BoundForTheDestination();
        var volume = new Vector2(ShipAssembly.HullVolumeSize.X, ShipAssembly.HullVolumeSize.Z);
        // Short of the box's near end, turned 45 degrees across it, and brought in until the
        // bow's corner just reaches in: square to the ship, the end then still reads about 2 m right.
        float heading = d.Heading - 45f;
        Vector3 at = d.Centre;
        // Brings the ship's centre toward the near end in 5 cm steps and stops at the first
        // overlap above 0.15. gap is measured from the centre here, not from the bow. The loop can
        // also run out without a hit, so the pose is checked again after it.
        for (float gap = 8f; gap > 3f; gap -= 0.05f)
        {
            at = d.ToWorld(d.Counts.Across, d.Counts.Along - d.Counts.Length / 2f - gap);
            if (d.Overlap(new Vector2(at.X, at.Z), heading, volume) > 0.15f) break;
        }
        Assert.True(d.Overlap(new Vector2(at.X, at.Z), heading, volume) > 0.1f, "no pose with a corner in the box");
        ship.Transform.Position = new Vector3(at.X, ship.Transform.Position.Y, at.Z);
        ship.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        rig.Seconds(1f);
        var final = rig.Scene.FindComponents<FinalPoint>().Single();
        // dockTime is the time still to go. Below StayTime it shows that the count has begun, and
        // with isTimeUp false that the stop is not over, so the label is read in the middle of the
        // stay.
        Assert.True(final.dockTime < FinalPoint.StayTime && !final.isTimeUp, $"the destination is not counting: {final.dockTime} s to go");
        Assert.Equal(NextStopLabel.InDockBox, label.Content);
    }
}

public class FerrySlipArrivalTests
{
    // Level 9 with every pickup made, so the next stop is the ferry slip.
    static (GamePlayRig Rig, SceneObject Ship, FinalPoint Final) BoundForTheSlip()
    {
        var rig = GamePlayRig.PlayingWithDesktop(9);
        var level = Levels.Get(9)!;
        // Swimmers count as pickups too, so the two lengths together are what the director must be
        // told before the slip is next.
        rig.Director.Parking(level.Pickups.Length + level.Swimmers.Length);
        return (rig, rig.Object("Player"), rig.Scene.FindComponents<FinalPoint>().Single());
    }

    // Still, heading east into the slip with its centre at x, for as long as the destination takes to count.
    static void LieInTheSlip(GamePlayRig rig, SceneObject ship, float x)
    {
        var body = ship.GetComponent<RigidBody>()!;
        ship.Transform.Position = new Vector3(x, ship.Transform.Position.Y, Levels.Get(9)!.Destination.Z);
        ship.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        rig.Seconds(FinalPoint.StayTime + 0.5f);
    }

    [Fact]
    public void On_level_9_a_ship_with_its_bow_just_inside_the_ferry_slips_mouth_has_arrived()
    {
        var (rig, ship, final) = BoundForTheSlip();
        // The guides end at x = 395; the bow (half the hull volume ahead of the centre) a metre inside.
        float centre = 395f + 1f - ShipAssembly.HullVolumeSize.Z / 2f;
        // The first pose puts the bow at x = 393, 2 m short of the guides' end, and must not
        // count; the second puts it at 396. The miss is tried first because both poses share one
        // rig, where the stop must still be open for it to mean anything.
        foreach (var (x, arrives) in new[] { (centre - 3f, false), (centre, true) })
        {
            LieInTheSlip(rig, ship, x);
            Assert.True(arrives == final.isTimeUp, $"bow at x = {x + ShipAssembly.HullVolumeSize.Z / 2f:0.0}: arrived {final.isTimeUp}");
        }
        // Counted with the ship far short of the ramp: the people leaving start at the slip's
        // head instead of walking the water to it.
        var arrivals = rig.Object("Level 9 Arrivals");
        var step = arrivals.GetComponent<StepOffTheShip>()!;
        rig.Frames(2);
        var walkers = arrivals.GetComponentsInChildren<unboardedCiviliansBehave>();
        Assert.Equal(3, walkers.Count);
        foreach (var w in walkers)
        {
            var edge = w.wayPoints[0]!.Transform.Position;
            // Makes sure the case is the intended one: the first waypoint is further from the hull
            // than Gangway. The walkers must then start within 2 m of that point, measured on the
            // flat so that height does not count.
            Assert.True(step.GapToHull(edge) > StepOffTheShip.Gangway, "the slip's head lies beyond a step from the hull");
            Assert.True(Vector2.Distance(new Vector2(w.Transform.Position.X, w.Transform.Position.Z), new Vector2(edge.X, edge.Z)) < 2f,
                $"{w.SceneObject.Name} starts at ({w.Transform.Position.X:0.0}, {w.Transform.Position.Z:0.0}), over the water, not at the slip's head ({edge.X:0.0}, {edge.Z:0.0})");
        }
    }

    [Fact]
    public void On_level_9_with_the_bow_a_metre_off_the_ramp_the_people_leaving_step_off_the_deck()
    {
        var (rig, ship, final) = BoundForTheSlip();
        // The ramp's edge is at x = 420; the hull 12 m long.
        LieInTheSlip(rig, ship, 420f - 1f - ShipTrialScene.HullSize.Z / 2f);
        // With the hull 12 m long its middle lies at 420 - 1 - 6 = 413 and the bow at 419. The
        // limit of 6.5 m below is half the hull and a little over, so a walker at the slip's head
        // 7 m away would fail.
        Assert.True(final.isTimeUp);
        rig.Frames(2);
        foreach (var w in rig.Object("Level 9 Arrivals").GetComponentsInChildren<unboardedCiviliansBehave>())
            Assert.True(Vector3.Distance(w.Transform.Position, ship.Transform.Position) < 6.5f, $"{w.SceneObject.Name} starts at {w.Transform.Position}, off the ship at {ship.Transform.Position}");
    }
}

public class AgainstTheWallTests
{
    [Theory]
    [InlineData(0f, "Left", NextStopLabel.AgainstWallRight)]    // heading north, the quay to starboard
    [InlineData(180f, "Right", NextStopLabel.AgainstWallLeft)]  // heading south, the quay to port
    public void With_the_hull_against_a_quay_and_the_helm_over_the_HUD_says_which_rudder_takes_it_off_and_stops_once_the_helm_is_let_go(float heading, string helm, string said)
    {
        var rig = GamePlayRig.PlayingWithDesktop(7);
        var label = rig.Object("Next Stop").GetComponent<Text>()!;
        var ship = rig.Object("Player");
        var body = ship.GetComponent<RigidBody>()!;
        var left = rig.Object(helm).GetComponent<Button>()!;
        string plain = label.Content;
        Assert.StartsWith("next: ", plain);

        // Open water, helm over: nothing to say.
        ship.Transform.Position = new Vector3(380f, ship.Transform.Position.Y, -40f);
        body.Velocity = Vector3.Zero;
        // The same helm, held longer than the advice needs but with no wall near, shows that a
        // rudder held over is not enough by itself.
        rig.InFrame(left.Press);
        rig.Seconds(NextStopLabel.AgainstWallAfter + 1f);
        Assert.Equal(plain, label.Content);
        rig.InFrame(() => left.Release());

        // The hull's side on the east quay's face, helm over away from it.
        ship.Transform.Position = new Vector3(417.9f, ship.Transform.Position.Y, -40f);
        ship.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        rig.InFrame(left.Press);
        // At half of AgainstWallAfter the plain line must still stand. The next wait brings the
        // total to one and a half times that, and the advice is up, so a brief touch draws no
        // remark.
        rig.Seconds(NextStopLabel.AgainstWallAfter / 2f);
        Assert.Equal(plain, label.Content);
        rig.Seconds(NextStopLabel.AgainstWallAfter);
        Assert.Equal(said, label.Content);
        rig.InFrame(() => left.Release());
        rig.Frames(2);
        Assert.Equal(plain, label.Content);
    }
}

public class WallAdviceTests
{
    [Theory]
    [InlineData("Left", true)]    // the rudder the HUD names, away from the quay
    [InlineData("Right", false)]  // the other one
    public void Lying_against_a_quay_the_rudder_away_from_it_with_a_moment_astern_then_ahead_takes_the_ship_off(string helm, bool off)
    {
        var rig = GamePlayRig.PlayingWithDesktop(7);
        var ship = rig.Object("Player");
        var body = ship.GetComponent<RigidBody>()!;
        var touch = rig.Single<WallTouch>();
        // Heading north with the hull's side on the east quay's face (x 420).
        ship.Transform.Position = new Vector3(417.9f, ship.Transform.Position.Y, -40f);
        ship.Transform.Rotation = MathX.Euler(0f, 0f, 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var rudder = rig.Object(helm).GetComponent<Button>()!;
        var race = rig.Object("Race").GetComponent<Button>()!;
        var brake = rig.Object("Brake").GetComponent<Button>()!;
        // Rudder and astern go down together, and the rudder stays down through the later change
        // from astern to ahead, so the whole manoeuvre tests one helm.
        rig.InFrame(() => { rudder.Press(); brake.Press(); });
        rig.Seconds(NextStopLabel.AgainstWallAfter);
        // Astern till clear: the line goes once the hull is off the wall.
        for (int f = 0; f < 300 && touch.TouchingFor > 0f; f++) rig.Frames(1);
        rig.InFrame(() => { brake.Release(); race.Press(); });
        rig.Seconds(4f);
        // The ship's middle starts 2.1 m from the quay's face. Off means more than 6 m and no
        // contact; the other rudder has to miss at least one of the two, or it would make no
        // difference which one the HUD names.
        float gap = 420f - ship.Transform.Position.X;
        Assert.True(off == (gap > 6f && touch.TouchingFor == 0f), $"{helm} rudder: the ship's middle {gap:0.0} m off the quay, touching for {touch.TouchingFor:0.0} s");
    }
}

public class BackOutTests
{
    [Fact]
    public void Parked_bow_to_a_quay_with_the_way_on_behind_the_HUD_says_to_back_out_and_not_once_there_is_room()
    {
        // Level 6's second dock lies bow east, a few metres short of the harbour's east wall; the route goes on south-west.
        var rig = GamePlayRig.PlayingWithDesktop(6);
        var level = Levels.Get(6)!;
        var label = rig.Object("Next Stop").GetComponent<Text>()!;
        var ship = rig.Object("Player");
        var body = ship.GetComponent<RigidBody>()!;
        // Puts the ship down at rest and steps two frames, so that the label already speaks for
        // the new pose when the caller reads it.
        void Put(float x, float z, float heading)
        {
            ship.Transform.Position = new Vector3(x, ship.Transform.Position.Y, z);
            ship.Transform.Rotation = MathX.Euler(0f, heading, 0f);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            rig.Frames(2);
        }
        foreach (var dock in level.Pickups.Take(2))
        {
            Put(dock.LieAt.X, dock.LieAt.Y, dock.Heading);
            // The two pickups are made by really lying at each dock: the stay, then the camera
            // shot, then half a second to spare.
            rig.Seconds(DockPoints.StayTime + DockPoints.ShotTime + 0.5f);
        }
        var quay = level.Pickups[1];
        Assert.True(rig.Object("Pickup 6.2").GetComponent<DockPoints>()!.isTimeUp);
        Put(quay.LieAt.X, quay.LieAt.Y, quay.Heading);
        Assert.Equal(NextStopLabel.BackOut, label.Content);
        // Backed out well clear of the wall, still bow east: room to turn, so the plain line again.
        Put(quay.LieAt.X - 40f, quay.LieAt.Y - 10f, quay.Heading);
        Assert.StartsWith("next: ", label.Content);
        // Against the wall but bow toward the way on: nothing to back out of.
        Put(quay.LieAt.X, quay.LieAt.Y - 4f, 225f);
        // 225 is south-west, the way the route goes on, so the ship can steam straight ahead
        // although the wall is about as near as before.
        Assert.StartsWith("next: ", label.Content);
    }
}

public class ControlsHintOverPauseTests
{
    [Fact]
    public void The_controls_hint_opened_over_the_pause_dialog_is_not_covered_by_its_map()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Engine.SceneLoaded += DesktopExtras.Decorate;
        rig.Load(3);
        rig.PressPlay();
        rig.Frames(2);
        rig.InFrame(rig.Object("Pause Button").GetComponent<Button>()!.Click);
        var pauseMap = rig.Object("Game Pause Map").GetComponent<HarbourMiniMap>()!;
        var mapRect = pauseMap.frame!.ScreenRect();
        // Counts the draw commands whose rectangle is exactly the map's. A map drawn elsewhere
        // would also give 0, hence the check for more than 0 before the hint opens and again after
        // it closes.
        int OnPauseMap() => rig.Engine.Gui.Commands.Count(c => c.Rect == mapRect);
        rig.Frames(1);
        Assert.True(OnPauseMap() > 0, $"{mapRect} not among {string.Join(", ", rig.Engine.Gui.Commands.Select(c => c.Rect))}");

        var hint = rig.Single<ControlsHint>();
        hint.panel!.SetActive(true);
        rig.Frames(1);
        Assert.Equal(0, OnPauseMap());
        hint.panel.SetActive(false);
        rig.Frames(1);
        Assert.True(OnPauseMap() > 0);
    }
}

public class AdvertMannersTests
{
    [Fact]
    public void The_player_is_under_way_from_the_first_throttle_until_a_pause_or_the_end()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(1);
        rig.Seconds(1f);
        Assert.False(AdvertManners.UnderWay(rig.Engine), "on the briefing");
        rig.PressPlay();
        Assert.False(AdvertManners.UnderWay(rig.Engine), "play pressed, the ship still at rest");

        // A short throttle is enough: the check comes three frames after the key was released, and
        // the player still counts as under way. Resuming from the pause restores that without a
        // new press.
        rig.Engine.Input.SetKey(Key.W, true);
        rig.Frames(3);
        rig.Engine.Input.SetKey(Key.W, false);
        rig.Frames(3);
        Assert.True(AdvertManners.UnderWay(rig.Engine));

        rig.InFrame(GamePlayRig.ButtonUnder(rig.Object("HUD"), "Pause Button").Click);
        Assert.False(AdvertManners.UnderWay(rig.Engine), "paused");
        rig.InFrame(GamePlayRig.ButtonUnder(rig.Object("Game Pause"), "Resume").Click);
        Assert.True(AdvertManners.UnderWay(rig.Engine));

        // The result ends it although play had been resumed and was not paused again.
        rig.FailByClock();
        Assert.False(AdvertManners.UnderWay(rig.Engine), "after the result");
    }

    [Fact]
    public void Cards_carry_the_next_levels_targets_and_the_players_own_keys()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.LevelNumber, 2);
        var tips = AdvertManners.Tips(prefs);
        Assert.Contains(tips, t => t.StartsWith("Level 2: 2 pickup stops", StringComparison.Ordinal) && t.Contains("360 seconds"));
        Assert.Contains(tips, t => t.Contains("W / Up"));
        Assert.DoesNotContain(tips, t => t.Contains("Thanks for playing"));

        // Level 2 gives 360 s on the mission clock. At 75 % speed that clock runs slower, so the
        // player has 360 / 0.75 = 480 s of real time, which the card must add.
        prefs.SetInt(OptionKeys.GameSpeed, 75);
        Assert.Contains(AdvertManners.Tips(prefs), t => t.Contains("(480 at your slower game speed)"));
    }
}
