/*
 * Turns an on-screen steering wheel with simulated fingers and keys, and checks its angle, its
 * hold on a finger, its spring back to centre and its drawing. The Rig loads a scene that holds
 * just the wheel, and each Touch call sets pointers and runs one frame. The wheel turns by the
 * change between one touch and the next, so the first touch only takes hold. Pointers last a
 * single frame: a frame run without setting them again lifts the finger. Angles are in degrees,
 * clockwise positive, and stop at 750 either way.
 */
using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Ship;

public class DirectionTests
{
    /// <summary>
    /// The free wheel springs back at 500° a second, so one frame of this length takes off 10°.
    /// Many expected values below depend on that step.
    /// </summary>
    const float Frame = 0.02f;

    sealed class Rig
    {
        public readonly Engine Engine;
        public Direction Wheel = null!;
        public Scene Scene => Engine.ActiveScene!;

        /// <summary>
        /// The steering mode and screen size must be set before the engine is built and the scene
        /// loaded. One frame runs here, so a test's first touch meets a wheel that has already been
        /// through an update.
        /// </summary>
        public Rig(int width = 1280, int height = 720, int steeringMode = 1)
        {
            var prefs = PreferenceStore.InMemory();
            prefs.SetInt("Steering", steeringMode);
            Engine = new Engine(new EngineOptions { Prefs = prefs, ScreenWidth = width, ScreenHeight = height });
            Engine.Scenes.Register("GamePlay", scene =>
            {
                var o = scene.CreateObject("Steering");
                Wheel = o.AddComponent<Direction>();
                Wheel.wheelTexture = new Texture("wheel", 1, 1, new[] { Color.White });
            });
            Engine.LoadSceneNow("GamePlay");
            HeadlessRunner.Run(Engine, 1, Frame);
        }

        /// <summary>Centre of the wheel in touch coordinates (y up).</summary>
        public Vector2 Centre => Wheel.WheelCenter;

        /// <summary>A point at a clockwise angle from the top of the wheel, in touch coordinates.</summary>
        public Vector2 At(float degrees, float radius) =>
            Centre + radius * new Vector2(MathF.Sin(degrees * MathX.Deg2Rad), MathF.Cos(degrees * MathX.Deg2Rad));

        /// <summary>Finger (or fingers) down at touch positions for one frame.</summary>
        public void Touch(params (int Id, Vector2 Position)[] fingers)
        {
            // Touch positions count y from the bottom and pointers count it from the top, hence
            // the flip. On a 720-high screen the wheel's centre at y = 153 is sent as 567.
            foreach (var (id, p) in fingers)
                Engine.Input.SetPointer(id, new Vector2(p.X, Engine.Input.ScreenHeight - p.Y));
            HeadlessRunner.Run(Engine, 1, Frame);
        }

        public void Touch(Vector2 position) => Touch((0, position));

        public void Frames(int n) => HeadlessRunner.Run(Engine, n, Frame);
    }

    [Fact]
    public void WheelSitsAtTheGapsFromTheBottomLeft()
    {
        var rig = new Rig(1920, 1080);
        // The rectangle is in screen coordinates with y down: its top is 1080 - 256 - 25 = 799.
        // The centre is in touch coordinates with y up, 25 + 128 = 153 on both axes.
        Assert.Equal(new Rect(25f, 1080f - 256f - 25f, 256f, 256f), rig.Wheel.WheelRect);
        Assert.Equal(new Vector2(153f, 153f), rig.Centre);
    }

    [Fact]
    public void TurningClockwiseOnTheRightHalfAdds()
    {
        var rig = new Rig();
        // The start is 5° and not 0° because a finger exactly on the centre line counts as being
        // on the left half, where the sign is reversed.
        rig.Touch(rig.At(5f, 100f));
        Assert.True(rig.Wheel.IsHeld);
        rig.Touch(rig.At(95f, 100f));
        Assert.Equal(90f, rig.Wheel.wheelAngle, 2);
        // GetAngle gives the angle as a share of full lock: 90 / 750 = 0.12.
        Assert.Equal(90f / 750f, rig.Wheel.GetAngle(), 4);
    }

    [Fact]
    public void TurningAnticlockwiseOnTheLeftHalfSubtracts()
    {
        var rig = new Rig();
        rig.Touch(rig.At(355f, 100f));
        rig.Touch(rig.At(265f, 100f));
        Assert.Equal(-90f, rig.Wheel.wheelAngle, 2);
    }

    /// <summary>
    /// The finger's angle from straight up has no sign; the half it is on decides whether the
    /// change adds or subtracts. From 90° to straight down is a change of 90°, taken as -90 on the
    /// line itself. One pixel to either side the angle is 179.43°, so the change is 89.43° with
    /// that side's sign.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f)]        // exactly on the centre line: the left half
    [InlineData(1f, 89.43f)]
    [InlineData(-1f, -89.43f)]
    public void TheCentreLineCountsAsTheLeftHalf(float xOffset, float expected)
    {
        var rig = new Rig();
        rig.Touch(rig.Centre + new Vector2(100f, 0f));          // 90° from up
        rig.Touch(rig.Centre + new Vector2(xOffset, -100f));    // straight down
        Assert.Equal(expected, rig.Wheel.wheelAngle, 1);
    }

    [Fact]
    public void FingerNearTheCentreDoesNotTurnAndLeavingCausesNoJump()
    {
        var rig = new Rig();
        rig.Touch(rig.At(5f, 100f));
        // Radii of 15 and 19.9 pixels are too near the centre to turn the wheel, but the finger's
        // angle is still remembered there. That is why moving out from 170° to 175° adds just 5°,
        // not the whole way from the first touch at 5°.
        rig.Touch(rig.At(95f, 15f));
        Assert.Equal(0f, rig.Wheel.wheelAngle, 3);
        rig.Touch(rig.At(170f, 19.9f));
        Assert.Equal(0f, rig.Wheel.wheelAngle, 3);
        rig.Touch(rig.At(175f, 100f));
        Assert.Equal(5f, rig.Wheel.wheelAngle, 2);
    }

    [Fact]
    public void ThreeTurnsClampAtTheLock()
    {
        var rig = new Rig();
        rig.Touch(rig.At(5f, 100f));
        // The finger goes round in steps of 10° because only the change since the last frame
        // counts; one jump to the end would look like a single short move. The path of nearly
        // three turns is well over 750°, so the clamp must act.
        for (float a = 15f; a <= 3 * 360f; a += 10f) rig.Touch(rig.At(a, 100f));
        Assert.Equal(750f, rig.Wheel.wheelAngle);
        Assert.Equal(1f, rig.Wheel.GetAngle());
    }

    [Fact]
    public void TouchThatBeginsOutsideIsIgnoredEvenWhenItSlidesIn()
    {
        var rig = new Rig();
        // Finger 0 goes down away from the wheel. Later calls with the same id move that touch and
        // do not begin a new one, so it can't take the wheel.
        rig.Touch(new Vector2(600f, 400f));
        rig.Touch(rig.At(5f, 100f));
        rig.Touch(rig.At(95f, 100f));
        Assert.False(rig.Wheel.IsHeld);
        Assert.Equal(0f, rig.Wheel.wheelAngle);
    }

    [Fact]
    public void WheelFollowsOnlyTheFingerThatTookIt()
    {
        var rig = new Rig();
        rig.Touch((0, new Vector2(600f, 400f)), (3, rig.At(5f, 100f)));
        // Finger 0 is now over the wheel too, at 300°, and must not count. Finger 3 has gone from
        // 5° to 50°, which gives the 45.
        rig.Touch((0, rig.At(300f, 100f)), (3, rig.At(50f, 100f)));
        Assert.Equal(45f, rig.Wheel.wheelAngle, 2);
    }

    [Theory]
    [InlineData(false, 30f)]   // finger 2 is last in the list: it takes the wheel
    [InlineData(true, 90f)]    // listed the other way round, finger 1 takes it
    public void LastOfSeveralTouchesBeginningInsideTakesTheWheel(bool reversed, float expected)
    {
        var rig = new Rig();
        (int, Vector2) one = (1, rig.At(5f, 100f)), two = (2, rig.At(20f, 100f));
        // The order of the array is the order in which the pointers are set, and so the order in
        // which the wheel meets them. Finger 1 later moves from 5° to 95° and finger 2 from 20° to
        // 50°, so the final angle of 90 or 30 tells which one holds the wheel.
        rig.Touch(reversed ? new[] { two, one } : new[] { one, two });
        (int, Vector2) oneMoved = (1, rig.At(95f, 100f)), twoMoved = (2, rig.At(50f, 100f));
        rig.Touch(reversed ? new[] { twoMoved, oneMoved } : new[] { oneMoved, twoMoved });
        Assert.Equal(expected, rig.Wheel.wheelAngle, 2);
    }

    [Fact]
    public void LiftingTheFingerFreesTheWheel()
    {
        var rig = new Rig();
        rig.Touch(rig.At(5f, 100f));
        rig.Touch(rig.At(95f, 100f));
        rig.Frames(1);    // no pointer: the touch ends
        Assert.False(rig.Wheel.IsHeld);
        // The frame that ends the touch doesn't spring back yet; the first 10° come off in the
        // frame after it.
        Assert.Equal(90f, rig.Wheel.wheelAngle, 2);
        rig.Frames(1);
        Assert.Equal(80f, rig.Wheel.wheelAngle, 2);
    }

    /// <summary>
    /// At 10° a frame, 74 frames take 740 from 750 and the 75th lands on zero. A remainder smaller
    /// than one step, such as 3°, must end at 0 and not at -7, and a wheel at rest stays there.
    /// </summary>
    [Theory]
    [InlineData(750f, 1, 740f)]
    [InlineData(750f, 37, 380f)]
    [InlineData(750f, 74, 10f)]
    [InlineData(750f, 75, 0f)]
    [InlineData(750f, 90, 0f)]
    [InlineData(-750f, 75, 0f)]
    [InlineData(3f, 1, 0f)]
    public void FreeWheelSpringsBackAtItsSpeed(float start, int frames, float expected)
    {
        var rig = new Rig();
        rig.Wheel.wheelAngle = start;
        rig.Frames(frames);
        Assert.Equal(expected, rig.Wheel.wheelAngle, 3);
    }

    [Fact]
    public void FullLockReturnsInOneAndAHalfSecondsLandingOnZero()
    {
        var rig = new Rig();
        rig.Touch(rig.At(5f, 100f));
        for (float a = 15f; a <= 3 * 360f; a += 10f) rig.Touch(rig.At(a, 100f));
        Assert.Equal(750f, rig.Wheel.wheelAngle);
        rig.Frames(1);    // the release frame still follows the finger
        Assert.False(rig.Wheel.IsHeld);
        rig.Frames(74);
        Assert.True(rig.Wheel.wheelAngle > 0f);
        rig.Frames(1);
        // Exact equality matters: the last step must land on zero itself, not merely near it.
        Assert.Equal(0f, rig.Wheel.wheelAngle);
    }

    [Fact]
    public void AtSixtyFramesASecondTheLastFrameStillLandsOnZero()
    {
        var rig = new Rig();
        rig.Wheel.wheelAngle = 750f;
        // At this rate a step is 500 / 60 = 8.33°, so 89 frames leave about 8.3°. The 90th should
        // finish, but rounding may leave a sliver, so two more frames are allowed before the exact
        // check.
        HeadlessRunner.Run(rig.Engine, 89, 1f / 60f);
        Assert.True(rig.Wheel.wheelAngle > 0f);
        HeadlessRunner.Run(rig.Engine, 2, 1f / 60f);
        Assert.Equal(0f, rig.Wheel.wheelAngle);
    }

    [Fact]
    public void KeysTurnTheWheelAndHoldItAgainstTheSpring()
    {
        var rig = new Rig();
        for (int i = 0; i < 10; i++)
        {
            Assert.True(rig.Wheel.TurnByKeys(7.2f));
            rig.Frames(1);
        }
        // Each turn came between two frames, so the frame after it was its one frame of grace.
        Assert.Equal(72f, rig.Wheel.wheelAngle, 3);
        rig.Frames(1);
        Assert.Equal(62f, rig.Wheel.wheelAngle, 3);
        rig.Wheel.TurnByKeys(10000f);
        // The clamp acts inside TurnByKeys, with no frame needed.
        Assert.Equal(750f, rig.Wheel.wheelAngle);
    }

    [Fact]
    public void KeysDoNothingWhileAFingerHoldsTheWheel()
    {
        var rig = new Rig();
        rig.Touch(rig.At(5f, 100f));
        // A held wheel refuses the keys and says so by returning false, leaving the angle as it
        // was.
        Assert.False(rig.Wheel.TurnByKeys(30f));
        Assert.Equal(0f, rig.Wheel.wheelAngle);
    }

    [Fact]
    public void DrawsTheTextureRotatedClockwiseAboutThePivot()
    {
        var rig = new Rig();
        rig.Wheel.wheelAngle = 90f;
        // Without this the spring would take 10° off before the wheel is drawn, and the matrix
        // would no longer be a quarter turn.
        rig.Wheel.wheelFreeSpeed = 0f;
        rig.Wheel.deltaPivot = new Vector2(4f, 6f);
        rig.Frames(1);
        var cmd = Assert.Single(rig.Engine.Gui.Commands);
        Assert.Equal(rig.Wheel.WheelRect, cmd.Rect);
        Assert.Same(rig.Wheel.wheelTexture, cmd.Texture);
        // deltaPivot is subtracted from the rectangle's centre. The pivot is the one point a
        // rotation leaves in place, which the next check uses.
        var pivot = rig.Wheel.WheelRect.Center - new Vector2(4f, 6f);
        VectorAssert2.Near(pivot, Vector2.Transform(pivot, cmd.Matrix));
        // Clockwise on a y-down screen: right of the pivot goes to below it.
        VectorAssert2.Near(pivot + new Vector2(0f, 10f), Vector2.Transform(pivot + new Vector2(10f, 0f), cmd.Matrix));
        // The wheel must put the GUI matrix back after drawing, or whatever is drawn next would be
        // rotated as well.
        Assert.Equal(Matrix3x2.Identity, rig.Engine.Gui.Matrix);
    }

    [Theory]
    [InlineData("Game Pause")]
    [InlineData("Game Over")]
    [InlineData("Level Completed")]
    public void HiddenWhileADialogShowsButStillFollowsTheFinger(string dialog)
    {
        var rig = new Rig();
        // An active object with one of these names is enough to hide the wheel; it needs no
        // components.
        var d = rig.Scene.CreateObject(dialog);
        rig.Touch(rig.At(5f, 100f));
        rig.Touch(rig.At(95f, 100f));
        Assert.Empty(rig.Engine.Gui.Commands);
        Assert.Equal(90f, rig.Wheel.wheelAngle, 2);
        d.SetActive(false);
        // The finger is set again at the same place, so the touch goes on without turning, and
        // only the drawing changes.
        rig.Touch(rig.At(95f, 100f));
        Assert.Single(rig.Engine.Gui.Commands);
    }

    [Fact]
    public void NotDrawnInOtherModes()
    {
        var rig = new Rig(steeringMode: 0);
        rig.Frames(2);
        Assert.Empty(rig.Engine.Gui.Commands);
    }
}

static class VectorAssert2
{
    /// <summary>
    /// The tolerance applies to the distance between the points, so errors on both axes count
    /// together. It leaves room for rounding in the rotation matrix.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
