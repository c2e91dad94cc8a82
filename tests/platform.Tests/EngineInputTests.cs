/*
 * Checks how raw key and pointer reports become the input that components read, and what the GUI
 * pass records for drawing. Keys and pointers are reported through SetKey and SetPointer;
 * CommitPointers then turns the pointer reports into touches, and running a frame ends the
 * one-frame key edges. Rules of a single poll are tested on a bare InputState, while those that
 * depend on frames or scene loads go through an Engine. The GUI tests read the matrix and the
 * command list that a component's GuiPass leaves behind.
 */
using System.Numerics;

namespace HarbourFerry.Platform.Tests;

public sealed class EngineInputTests
{
    [Fact]
    public void PointersBecomeTouchesWithPhasesAndABottomLeftOrigin()
    {
        var input = new InputState(1280, 720);
        var phases = new List<(TouchPhase, Vector2)>();
        // Plays one poll: a pointer has to be reported again before each commit, and passing null
        // stands for a lifted finger.
        void Poll(Vector2? at)
        {
            if (at is { } p) input.SetPointer(3, p);
            input.CommitPointers();
            foreach (var t in input.Touches) { Assert.Equal(3, t.FingerId); phases.Add((t.Phase, t.Position)); }
        }

        Poll(new Vector2(100, 20));
        Poll(new Vector2(100, 20));
        Poll(new Vector2(130, 70));
        Poll(null);
        Poll(null);

        // Reported positions count y from the top, touches from the bottom: 720 - 20 = 700 and 720
        // - 70 = 650. The lifted finger ends at its last known position.
        Assert.Equal(
            [(TouchPhase.Began, new Vector2(100, 700)),
             (TouchPhase.Stationary, new Vector2(100, 700)),
             (TouchPhase.Moved, new Vector2(130, 650)),
             (TouchPhase.Ended, new Vector2(130, 650))],
            phases);
        // Ended lasts for a single poll, so the fifth one, also without a pointer, leaves no touch
        // and adds no phase.
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void AKeyIsDownOnlyInTheFrameItWentDown()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("S", _ => { });
        engine.LoadSceneNow("S");
        var seen = new List<(bool down, bool held, bool up)>();
        void Frame()
        {
            var i = engine.Input;
            // The key is sampled before RunFrame because running the frame clears the down and up
            // edges.
            seen.Add((i.GetKeyDown(Key.Escape), i.GetKey(Key.Escape), i.GetKeyUp(Key.Escape)));
            engine.RunFrame(0.02f);
        }

        engine.Input.SetKey(Key.Escape, true);
        Frame();
        // Reporting a key that is already held must not raise a second down edge.
        engine.Input.SetKey(Key.Escape, true);
        Frame();
        engine.Input.SetKey(Key.Escape, false);
        Frame();
        Frame();
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void AKeyHeldAcrossASceneLoadReadsUpUntilPressedAgain()
    {
        var engine = Fixture.Start(_ => { }, "First");
        engine.Scenes.Register("Second", _ => { });
        engine.Input.SetKey(Key.Escape, true);
        Fixture.Frames(engine, 1);
        Assert.True(engine.Input.GetKey(Key.Escape));

        engine.LoadScene("Second");
        Fixture.Frames(engine, 1);
        // The load drops held keys although no release was reported, so a key pressed in the old
        // scene does not act in the new one.
        Assert.False(engine.Input.GetKey(Key.Escape));

        engine.Input.SetKey(Key.Escape, false);
        Fixture.Frames(engine, 1);
        engine.Input.SetKey(Key.Escape, true);
        Assert.True(engine.Input.GetKey(Key.Escape));
        Assert.True(engine.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void AKeyTappedWithinOnePollIsStillSeenGoingDown()
    {
        var input = new InputState(1280, 720);
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Enter, false);
        // The down edge is kept apart from the held state, so a release in the same poll clears
        // the latter and leaves the former.
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.False(input.GetKey(Key.Enter));
    }

    [Fact]
    public void BlockedInputHidesKeysTouchesAndAxes()
    {
        var input = new InputState(1280, 720);
        input.SetKey(Key.D, true);
        input.SetPointer(0, new Vector2(10, 10));
        input.Blocked = true;
        input.CommitPointers();
        Assert.False(input.GetKey(Key.D));
        Assert.False(input.GetKeyDown(Key.D));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Empty(input.Touches);

        // Blocking hides the state without discarding it: D reads as held again with no new SetKey
        // call.
        input.Blocked = false;
        Assert.True(input.GetKey(Key.D));
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// The two directions add up, so A and D together give -1 + 1 = 0. Keys of another axis do not
    /// count, and "Mouse X" reads 0 whatever key is held.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new[] { Key.D }, 1f)]
    [InlineData("Horizontal", new[] { Key.Right }, 1f)]
    [InlineData("Horizontal", new[] { Key.A }, -1f)]
    [InlineData("Horizontal", new[] { Key.Left }, -1f)]
    [InlineData("Horizontal", new[] { Key.A, Key.D }, 0f)]
    [InlineData("Vertical", new[] { Key.W }, 1f)]
    [InlineData("Vertical", new[] { Key.Up }, 1f)]
    [InlineData("Vertical", new[] { Key.S }, -1f)]
    [InlineData("Vertical", new[] { Key.Down }, -1f)]
    [InlineData("Vertical", new[] { Key.D }, 0f)]
    [InlineData("Mouse X", new[] { Key.D }, 0f)]
    public void NamedAxesReadTheirKeys(string axis, Key[] held, float expected)
    {
        var input = new InputState(1280, 720);
        foreach (var k in held) input.SetKey(k, true);
        Assert.Equal(expected, input.GetAxis(axis));
    }

    // ---- the GUI pass ----

    [Theory]
    [InlineData(90f, 200f, 100f, 100f, 200f)]  // right of the pivot goes below it: clockwise on a y-down screen
    [InlineData(90f, 100f, 200f, 0f, 100f)]
    [InlineData(180f, 200f, 100f, 0f, 100f)]
    [InlineData(-90f, 200f, 100f, 100f, 0f)]
    [InlineData(360f, 150f, 130f, 150f, 130f)]
    public void RotateAroundPivotTurnsPointsClockwiseOnScreen(float degrees, float px, float py, float ex, float ey)
    {
        var gui = new Gui(new InputState(1280, 720));
        gui.RotateAroundPivot(degrees, new Vector2(100, 100));
        // For a quarter turn, an offset (x, y) from the pivot becomes (-y, x): (100, 200) has
        // offset (0, 100), which turns into (-100, 0) and lands on (0, 100). Three decimals are
        // compared because the sine and cosine are rounded.
        var p = Vector2.Transform(new Vector2(px, py), gui.Matrix);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    /// <summary>
    /// Issues one draw under a rotation, one after restoring the matrix and one without a texture,
    /// which should leave two commands.
    /// </summary>
    sealed class Wheel : Component
    {
        public Texture Face = Texture.Paint("face", 2, 2, (_, _) => Color.White);
        protected internal override void GuiPass(Gui gui)
        {
            // The matrix stays in force for later draws until it is set again, so it has to be
            // saved and put back.
            var saved = gui.Matrix;
            gui.RotateAroundPivot(30f, new Vector2(640, 360));
            gui.DrawTexture(new Rect(600, 320, 80, 80), Face);
            gui.Matrix = saved;
            gui.DrawTexture(new Rect(0, 0, 10, 10), Face);
            gui.DrawTexture(new Rect(0, 0, 10, 10), null);
        }
    }

    [Fact]
    public void TheGuiPassCollectsDrawsUnderTheMatrixOfTheirMomentAndStartsEachFrameFresh()
    {
        var engine = Fixture.Start(scene => scene.CreateObject("Wheel").AddComponent<Wheel>());
        for (int frame = 0; frame < 3; frame++)
        {
            Fixture.Frames(engine, 1);
            var cmds = engine.Gui.Commands;
            // Two commands in each of three frames, not 2, 4, 6: the list restarts per frame, and
            // the draw with a null texture adds nothing.
            Assert.Equal(2, cmds.Count);
            Assert.NotEqual(Matrix3x2.Identity, cmds[0].Matrix);
            Assert.Equal(Matrix3x2.Identity, cmds[1].Matrix);
            // A rotation leaves its own pivot in place, so mapping (640, 360) onto itself shows
            // that the recorded matrix turns about that point and not about the origin.
            var pivot = Vector2.Transform(new Vector2(640, 360), cmds[0].Matrix);
            Assert.True(Vector2.Distance(new Vector2(640, 360), pivot) < 1e-3f);
        }
    }

    [Fact]
    public void AnInactiveObjectDrawsNothingInTheGuiPass()
    {
        SceneObject o = null!;
        var engine = Fixture.Start(scene => o = scene.CreateObject("Wheel"));
        o.AddComponent<Wheel>();
        o.SetActive(false);
        Fixture.Frames(engine, 1);
        Assert.Empty(engine.Gui.Commands);
    }
}
