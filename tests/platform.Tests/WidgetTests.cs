/*
 * Checks the user-interface widgets by running a real engine frame by frame and watching which
 * events fire and in what order. Build starts an engine through Fixture and fills a Rig, whose
 * widget table and event log are shared by the scene callback and the assertions. A test then sets
 * fingers or keys, runs frames and compares the log with an exact sequence, so an extra or
 * misplaced event fails as surely as a missing one. A touch takes at least two frames, one with
 * the finger down and one without it. The last test needs no engine and works on a Text widget
 * alone.
 */
using System.Numerics;

namespace HarbourFerry.Platform.Tests;

public sealed class WidgetTests
{
    sealed class Rig
    {
        /// <summary>
        /// Stays null while the scene callback runs, because Build assigns it only after
        /// Fixture.Start returns. Callbacks may fill W and subscribe to events, but must not read
        /// Engine directly.
        /// </summary>
        public Engine Engine = null!;
        public readonly Dictionary<string, Widget> W = new();
        public readonly List<string> Events = new();

        /// <summary>
        /// An unregistered name throws KeyNotFoundException and a wrong type throws
        /// InvalidCastException, so a mistake in a test's setup fails here and not in a later
        /// assertion.
        /// </summary>
        public T Get<T>(string name) where T : Widget => (T)W[name];

        /// <summary>One frame with fingers held at the given GUI points (none: every finger lifts).</summary>
        public void Frame(params Vector2[] fingers)
        {
            // The array position is the finger's index, so a finger keeps its identity only if it
            // stays at the same position from call to call. An index left out counts as lifted in
            // that frame.
            for (int i = 0; i < fingers.Length; i++) Engine.Input.SetPointer(i, fingers[i]);
            Fixture.Frames(Engine, 1);
        }
    }

    static Rig Build(Action<Scene, Rig> build, int width = 1280, int height = 720)
    {
        var rig = new Rig();
        // The callback has run by the time Start returns, which is why tests can look widgets up
        // in W straight after Build.
        rig.Engine = Fixture.Start(scene => build(scene, rig), width: width, height: height);
        return rig;
    }

    static Button AddButton(Scene scene, Rig rig, string name, Rect rect, int order = 0)
    {
        var b = scene.CreateObject(name).AddComponent<Button>();
        b.Rect = rect; b.Order = order;
        // The three handlers write to one shared list, so the log also records the order between
        // different buttons. They are attached before the caller gets the button, so a handler the
        // caller adds runs after the logging one.
        b.Pressed += () => rig.Events.Add($"{name}:press");
        b.Released += () => rig.Events.Add($"{name}:release");
        b.Clicked += () => rig.Events.Add($"{name}:click");
        // A second button with the same name would replace the first here, while both kept logging
        // under that name. Widgets created without this helper have to be put into W by the test
        // itself.
        rig.W[name] = b;
        return b;
    }

    /// <summary>
    /// The centre of the 100 × 50 button at (100, 100), which spans x 100 to 200 and y 100 to 150.
    /// The position holds at the default 1280 × 720 window, where one canvas unit is one pixel.
    /// </summary>
    static readonly Vector2 Inside = new(150, 125);
    static readonly Vector2 Outside = new(600, 600);

    static Rig OneButton() => Build((s, r) => AddButton(s, r, "B", new Rect(100, 100, 100, 50)));

    /// <summary>
    /// Stands in for the renderer and records what the canvas lists at the moment of drawing.
    /// Clearing first means Names describes the latest frame only.
    /// </summary>
    sealed class DrawnNames : IFrameDrawer
    {
        public readonly List<string> Names = new();
        public void Draw(Scene scene, Gui gui)
        {
            Names.Clear();
            foreach (var w in scene.Canvas.Widgets) Names.Add(w.SceneObject.Name);
        }
    }

    [Fact]
    public void AWidgetSwitchedOnOrOffInAFrameIsDrawnSoInThatSameFrame()
    {
        // As a pause button does: its press hides the HUD and opens a dialog.
        var rig = Build((s, r) =>
        {
            var hud = AddButton(s, r, "Pause", new Rect(100, 100, 100, 50));
            var dialog = s.CreateObject("Dialog").AddComponent<Image>();
            dialog.Rect = new Rect(300, 300, 200, 200);
            dialog.SceneObject.SetActive(false);
            // Runs inside the press event, while the frame is still handling input, so the widget
            // list changes between input and drawing. The hidden button is the very one being
            // pressed.
            hud.Pressed += () => { dialog.SceneObject.SetActive(true); hud.SceneObject.SetActive(false); };
        });
        var drawn = new DrawnNames();
        // The frame is driven by hand because Rig.Frame takes no drawer. The pointer has to be set
        // and committed before RunFrame, or that frame would not see the touch.
        rig.Engine.Input.SetPointer(0, Inside);
        rig.Engine.Input.CommitPointers();
        rig.Engine.RunFrame(0.02f, drawn);
        Assert.Equal(["Dialog"], drawn.Names);
    }

    [Fact]
    public void ATouchThatBeginsAndEndsOverAButtonPressesReleasesAndClicks()
    {
        var rig = OneButton();
        rig.Frame(Inside);
        Assert.Equal(["B:press"], rig.Events);
        Assert.True(rig.Get<Button>("B").IsHeld);
        // Moves to (155, 130), still within the button, to show that a small slide neither repeats
        // the press nor spoils the click.
        rig.Frame(Inside + new Vector2(5, 5));
        rig.Frame();
        Assert.Equal(["B:press", "B:release", "B:click"], rig.Events);
        Assert.False(rig.Get<Button>("B").IsHeld);
    }

    [Fact]
    public void ATouchThatEndsOutsideReleasesWithoutAClick()
    {
        var rig = OneButton();
        rig.Frame(Inside);
        // The lifting frame carries no position, so the place of the finger in this last held
        // frame decides that no click follows.
        rig.Frame(Outside);
        rig.Frame();
        Assert.Equal(["B:press", "B:release"], rig.Events);
    }

    [Fact]
    public void ATouchThatBeginsOutsideAndSlidesOnDoesNothing()
    {
        var rig = OneButton();
        // The press belongs to the widget under the finger when it first goes down. Sliding onto
        // the button afterwards must not capture it, and lifting there must not click.
        rig.Frame(Outside);
        rig.Frame(Inside);
        rig.Frame();
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresTouchesAndClicks()
    {
        var rig = OneButton();
        var b = rig.Get<Button>("B");
        b.Interactable = false;
        rig.Frame(Inside);
        rig.Frame();
        // Calls from code obey the same rule as touches: Click and Press on a non-interactable
        // button raise no event.
        b.Click();
        b.Press();
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void ABlockedScreenReleasesAHeldButtonWithoutAClick()
    {
        var rig = OneButton();
        rig.Frame(Inside);
        rig.Engine.Input.Blocked = true;
        // The finger is still over the button, so the release comes from the block and not from a
        // lift or a slide.
        rig.Frame(Inside);
        rig.Frame();
        rig.Engine.Input.Blocked = false;
        // One more frame after unblocking shows that the interrupted touch does not come back as a
        // late click.
        rig.Frame();
        Assert.Equal(["B:press", "B:release"], rig.Events);
        Assert.False(rig.Get<Button>("B").IsHeld);
    }

    [Fact]
    public void SwitchingAHeldButtonOffReleasesIt()
    {
        var rig = OneButton();
        rig.Frame(Inside);
        rig.Get<Button>("B").SceneObject.SetActive(false);
        // The finger lifts in this same frame, having last been over the button, yet only a
        // release is expected: being switched off cancels the click.
        rig.Frame();
        Assert.Equal(["B:press", "B:release"], rig.Events);
    }

    [Theory]
    [InlineData(0, 0, "Second")] // same order: the later one is drawn on top
    [InlineData(1, 0, "First")]
    [InlineData(0, 1, "Second")]
    public void TheTopmostOfTwoOverlappingButtonsGetsTheTouch(int firstOrder, int secondOrder, string winner)
    {
        var rig = Build((s, r) =>
        {
            AddButton(s, r, "First", new Rect(100, 100, 200, 200), firstOrder);
            AddButton(s, r, "Second", new Rect(150, 150, 200, 200), secondOrder);
        });
        // The buttons overlap from 150 to 300 on both axes, so (200, 200) lies in both. The higher
        // order wins, and only the winner may log anything.
        rig.Frame(new Vector2(200, 200));
        rig.Frame();
        Assert.Equal([$"{winner}:press", $"{winner}:release", $"{winner}:click"], rig.Events);
    }

    [Fact]
    public void TwoFingersPressTwoButtonsAtOnce()
    {
        var rig = Build((s, r) =>
        {
            AddButton(s, r, "L", new Rect(0, 600, 100, 100));
            AddButton(s, r, "R", new Rect(1180, 600, 100, 100));
        });
        rig.Frame(new Vector2(50, 650), new Vector2(1230, 650));
        Assert.True(rig.Get<Button>("L").IsHeld && rig.Get<Button>("R").IsHeld);
        // Finger 0 stays and finger 1 is left out, so R must let go while L stays held. Each
        // button follows its own finger.
        rig.Frame(new Vector2(50, 650));
        Assert.True(rig.Get<Button>("L").IsHeld);
        Assert.False(rig.Get<Button>("R").IsHeld);
    }

    [Fact]
    public void AToggleFiresWhenSetFromCodeAndWhenTapped()
    {
        var changes = new List<bool>();
        var rig = Build((s, r) =>
        {
            var t = s.CreateObject("T").AddComponent<Toggle>();
            t.Rect = new Rect(100, 100, 100, 50);
            t.ValueChanged += changes.Add;
            r.W["T"] = t;
        });
        var toggle = rig.Get<Toggle>("T");
        toggle.IsOn = true;
        // Setting the value it already has must not raise the event again, hence a single entry in
        // the list.
        toggle.IsOn = true;
        Assert.Equal([true], changes);
        rig.Frame(Inside);
        rig.Frame();
        Assert.Equal([true, false], changes);
        Assert.False(toggle.IsOn);
        // Changes the state without raising ValueChanged, so the list stays as it was while IsOn
        // turns true.
        toggle.SetWithoutNotify(true);
        Assert.Equal([true, false], changes);
        Assert.True(toggle.IsOn);
    }

    // min, max, whole numbers, value set, value read
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(1f, 10f, true, 3.4f, 3f)]
    [InlineData(1f, 10f, true, 3.6f, 4f)]
    [InlineData(1f, 10f, true, 42f, 10f)]
    [InlineData(1f, 10f, true, -5f, 1f)]
    [InlineData(0.5f, 2f, false, 1.25f, 1.25f)]
    public void ASliderClampsAndRoundsWhatCodeSets(float min, float max, bool whole, float set, float expected)
    {
        var fired = new List<float>();
        var rig = Build((s, r) => r.W["S"] = s.CreateObject("S").AddComponent<Slider>());
        var slider = rig.Get<Slider>("S");
        slider.MinValue = min; slider.MaxValue = max; slider.WholeNumbers = whole;
        // Read after the range is set, because the range itself can move the value. With range 1
        // to 10 the value is already 1, so setting -5 clamps to 1 and no event is expected, while
        // setting 42 gives one event with 10.
        float before = slider.Value;
        slider.ValueChanged += fired.Add;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(before == expected ? Array.Empty<float>() : new[] { expected }, fired);
        // The same input again clamps and rounds to the value already held, so it must not add a
        // second event.
        slider.Value = set;
        Assert.True(fired.Count <= 1);
    }

    [Fact]
    public void ChangingASlidersRangeKeepsItsValueInside()
    {
        var rig = Build((s, r) => r.W["S"] = s.CreateObject("S").AddComponent<Slider>());
        var slider = rig.Get<Slider>("S");
        slider.MinValue = 1f;
        slider.MaxValue = 10f;
        // Nothing has set Value yet: raising the minimum to 1 has pulled it up into the range.
        Assert.Equal(1f, slider.Value);
        slider.Value = 7.6f;
        // Turning on whole numbers rounds the current value at once, 7.6 to 8. Lowering the
        // maximum to 5 then clamps it in the same way, without a new assignment to Value.
        slider.WholeNumbers = true;
        Assert.Equal(8f, slider.Value);
        slider.MaxValue = 5f;
        Assert.Equal(5f, slider.Value);
        Assert.InRange(slider.Normalized, 0f, 1f);
    }

    [Fact]
    public void DraggingASliderSetsItsValueFromThePointer()
    {
        var values = new List<float>();
        var rig = Build((s, r) =>
        {
            var sl = s.CreateObject("S").AddComponent<Slider>();
            sl.Rect = new Rect(100, 100, 200, 40);
            sl.MinValue = 0f; sl.MaxValue = 10f; sl.WholeNumbers = true;
            // Subscribed after the range is set, so only changes made by dragging are recorded.
            sl.ValueChanged += values.Add;
            r.W["S"] = sl;
        });
        // The track runs from x 100 to 300. At 160 the fraction is 60 / 200 = 0.3, giving 3; at
        // 290 it is 0.95, giving 9.5 and so 10. At 900 the finger is off the track but still
        // drags, and the value clamps to 10 again, which adds no third event.
        rig.Frame(new Vector2(160, 120));
        rig.Frame(new Vector2(290, 120));
        rig.Frame(new Vector2(900, 120));
        rig.Frame();
        Assert.Equal([3f, 10f], values);
    }

    // window size, anchor, the rectangle 1280 × 720 (100, 100, 200, 50) lands at
    [Theory]
    [InlineData(1920, 1080, 0.5f, 0.5f, 150f, 150f, 300f, 75f)]
    [InlineData(1920, 1080, 0f, 0f, 150f, 150f, 300f, 75f)]
    [InlineData(1280, 720, 1f, 1f, 100f, 100f, 200f, 50f)]
    [InlineData(2560, 1080, 0f, 0f, 150f, 150f, 300f, 75f)]      // wide: scale by height, keep to the left edge
    [InlineData(2560, 1080, 1f, 0f, 790f, 150f, 300f, 75f)]      // 2560 − (1280 − 100)·1.5
    [InlineData(2560, 1080, 0.5f, 0.5f, 470f, 150f, 300f, 75f)]  // 1280 + (100 − 640)·1.5
    [InlineData(1280, 1024, 0f, 1f, 100f, 404f, 200f, 50f)]      // tall: scale 1, keep to the bottom
    [InlineData(640, 360, 0.5f, 0.5f, 50f, 50f, 100f, 25f)]
    public void ScreenRectScalesTheReferenceCanvasAndKeepsToItsAnchor(int w, int h, float ax, float ay, float x, float y, float rw, float rh)
    {
        var rig = Build((s, r) => r.W["I"] = s.CreateObject("I").AddComponent<Image>());
        var img = rig.Get<Image>("I");
        img.Rect = new Rect(100, 100, 200, 50);
        img.Anchor = new Vector2(ax, ay);
        // The scale is the smaller of w / 1280 and h / 720, and each axis is placed at anchor ·
        // window + (position − anchor · reference) · scale. For 1280 × 1024 with a bottom anchor,
        // y is 1024 + (100 − 720) · 1 = 404.
        var rect = img.ScreenRect(w, h);
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(rw, rect.Width, 3);
        Assert.Equal(rh, rect.Height, 3);
    }

    [Fact]
    public void AtFullHdATouchFindsTheButtonWhereItIsDrawn()
    {
        var rig = Build((s, r) => AddButton(s, r, "B", new Rect(100, 100, 100, 50)), 1920, 1080);
        // The button covers x 150 to 300 and y 150 to 225 here. The window has the reference
        // shape, so that result is the same for any anchor.
        rig.Frame(new Vector2(260, 210)); // inside only at 1.5 × scale
        rig.Frame();
        Assert.Equal(["B:press", "B:release", "B:click"], rig.Events);
    }

    [Fact]
    public void ALargeOpaquePanelBlocksButtonsUnderIt()
    {
        var rig = Build((s, r) =>
        {
            AddButton(s, r, "Under", new Rect(100, 100, 100, 50));
            var panel = s.CreateObject("Panel").AddComponent<Image>();
            // Covers the whole reference canvas and has no handlers of its own. The touch must
            // stop at it all the same and not fall through to the button.
            panel.Rect = new Rect(0, 0, 1280, 720);
            panel.Color = new Color(0, 0, 0, 230);
        });
        rig.Frame(Inside);
        rig.Frame();
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void KeyboardNavigationMovesWithTabInReadingOrderAndEnterClicks()
    {
        var rig = Build((s, r) =>
        {
            // Created in the reverse of reading order, so a focus that simply followed creation
            // order would fail.
            AddButton(s, r, "Lower", new Rect(100, 400, 100, 50));
            AddButton(s, r, "UpperRight", new Rect(600, 100, 100, 50));
            AddButton(s, r, "UpperLeft", new Rect(100, 100, 100, 50));
        });
        var input = rig.Engine.Input;
        // One frame with the key down and one with it up, so that the next tap of the same key
        // counts as a new press.
        void Tap(Key k) { input.SetKey(k, true); rig.Frame(); input.SetKey(k, false); rig.Frame(); }

        Tap(Key.Enter);
        Assert.Empty(rig.Events);
        // Keyboard navigation is off until it is asked for, so Tab leaves the focus empty and the
        // earlier Enter had nothing to click.
        Tap(Key.Tab);
        Assert.Null(rig.Engine.ActiveScene!.Canvas.Focused);

        rig.Engine.ActiveScene.Canvas.KeyboardNavigation = true;
        Tap(Key.Tab);
        Assert.Same(rig.W["UpperLeft"], rig.Engine.ActiveScene.Canvas.Focused);
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Equal(["UpperRight:press", "UpperRight:release", "UpperRight:click"], rig.Events);
        // From UpperRight the first Tab reaches Lower and the second wraps round to UpperLeft.
        // With Shift held, Tab then wraps backwards to Lower.
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Same(rig.W["UpperLeft"], rig.Engine.ActiveScene.Canvas.Focused);
        input.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        Assert.Same(rig.W["Lower"], rig.Engine.ActiveScene.Canvas.Focused);
    }

    // A 5 x 2 grid of numbers (like the level panel) with a wide Back button under its left half.
    [Theory]
    [InlineData("1", Key.Down, "6")]
    [InlineData("3", Key.Down, "8")]
    [InlineData("8", Key.Up, "3")]
    [InlineData("2", Key.Right, "3")]
    [InlineData("4", Key.Left, "3")]
    [InlineData("7", Key.Down, "Back")]
    [InlineData("Back", Key.Up, "6")]
    // Nothing lies that way: reading order takes over, so rows still chain and the list wraps.
    [InlineData("5", Key.Right, "6")]
    [InlineData("6", Key.Left, "5")]
    [InlineData("Back", Key.Down, "1")]
    [InlineData("2", Key.Up, "1")]
    public void ArrowsMoveTheFocusWhereTheyPointOnScreen(string from, Key key, string to)
    {
        var rig = Build((s, r) =>
        {
            // Columns start at x 300, 440, 580, 720 and 860, rows at y 200 and 350. Button 8 has i
            // = 7, so it sits in column 2 of the second row, right under button 3.
            for (int i = 0; i < 10; i++) AddButton(s, r, $"{i + 1}", new Rect(300 + (i % 5) * 140, 200 + (i / 5) * 150, 110, 100));
            // Its centre is at x 425, exactly 70 from the centres of 6 (355) and 7 (495). Up from
            // Back is therefore a tie, and the expected answer is 6, the earlier in reading order.
            AddButton(s, r, "Back", new Rect(300, 520, 250, 64));
        });
        var canvas = rig.Engine.ActiveScene!.Canvas;
        canvas.KeyboardNavigation = true;
        canvas.Focused = rig.W[from];
        rig.Engine.Input.SetKey(key, true);
        rig.Frame();
        rig.Engine.Input.SetKey(key, false);
        // The frame with the key released must not move the focus again, as the assertion is made
        // after it.
        rig.Frame();
        Assert.Same(rig.W[to], canvas.Focused);
    }

    [Fact]
    public void AKeyButtonPressesWhileTheKeyIsHeldAndClicksOnRelease()
    {
        var rig = Build((s, r) =>
        {
            var b = AddButton(s, r, "Throttle", new Rect(0, 0, 10, 10));
            var k = s.CreateObject("Keys").AddComponent<KeyButton>();
            k.Target = b;
            k.Keys = [Key.W, Key.Up];
        });
        var input = rig.Engine.Input;
        var b = rig.Get<Button>("Throttle");
        input.SetKey(Key.W, true);
        rig.Frame();
        rig.Frame();
        // Up goes down in the same frame as W comes up. The keys count as one group, so the button
        // stays held without a release and a second press.
        input.SetKey(Key.Up, true);
        input.SetKey(Key.W, false);
        rig.Frame();
        Assert.Equal(["Throttle:press"], rig.Events);
        Assert.True(b.IsHeld);
        input.SetKey(Key.Up, false);
        rig.Frame();
        Assert.Equal(["Throttle:press", "Throttle:release", "Throttle:click"], rig.Events);
        // An idle frame after the release must add nothing to the three events.
        rig.Frame();
        Assert.Equal(3, rig.Events.Count);
    }

    [Fact]
    public void AKeyButtonDoesNotPressANonInteractableButton()
    {
        var rig = Build((s, r) =>
        {
            var b = AddButton(s, r, "B", new Rect(0, 0, 10, 10));
            b.Interactable = false;
            var k = s.CreateObject("Keys").AddComponent<KeyButton>();
            k.Target = b;
            k.Keys = [Key.Space];
        });
        rig.Engine.Input.SetKey(Key.Space, true);
        rig.Frame();
        // Releasing the key is tested too, since a click would otherwise come at this point.
        rig.Engine.Input.SetKey(Key.Space, false);
        rig.Frame();
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Text_written_from_a_buffer_reads_back_the_same_through_both_views_and_a_later_string_wins()
    {
        var t = new Text { Content = "start" };
        char[] buf = "01:02:03".ToCharArray();

        t.SetContent(buf);
        buf[0] = '9';   // the widget keeps its own copy
        Assert.Equal("01:02:03", t.Content);
        Assert.Equal("01:02:03", t.Chars.ToString());

        // Longer than the text before it, so the widget's storage has to grow. Content was read
        // just before, so it must not return the earlier string.
        t.SetContent("a much longer line than the first buffer held".AsSpan());
        Assert.Equal("a much longer line than the first buffer held", t.Content);

        // Shorter than the text before it: both views must end after two characters and show
        // nothing left over from the longer line.
        t.SetContent("ab".AsSpan());
        Assert.Equal("ab", t.Chars.ToString());
        Assert.Equal("ab", t.Content);

        t.Content = "plain";
        Assert.Equal("plain", t.Chars.ToString());
        // An empty span clears the text to an empty string, not null, even straight after a plain
        // string was assigned.
        t.SetContent(ReadOnlySpan<char>.Empty);
        Assert.Equal("", t.Content);
        Assert.True(t.Chars.IsEmpty);
    }
}
