/*
 * Checks the angle and rotation helpers in MathX and the poses kept by Transform: parenting, point
 * conversion and LookAt. Angles are in degrees, with forward +z, right +x and up +y. Near and
 * SameRotation compare within a tolerance, since the results are rounded floats. Objects come from
 * Fixture.Start and are posed directly with no frames run, so a pose must be right as soon as it
 * has been set.
 */
using System.Numerics;

namespace HarbourFerry.Platform.Tests;

public sealed class MathTransformTests
{
    const float Tol = 1e-4f;

    /// <summary>
    /// A NaN in the result makes the distance NaN and the comparison false, so it fails here too.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the Abs on the dot product. The
    /// limit of 1 - 1e-5 allows about half a degree of difference.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The callback runs inside Fixture.Start, so o is set on return. The object has no parent, so
    /// its local and world poses agree.
    /// </summary>
    static SceneObject NewObject(string name = "O")
    {
        SceneObject o = null!;
        Fixture.Start(scene => o = scene.CreateObject(name));
        return o;
    }

    // x, y, z Euler angles; the vector turned; where it must end up.
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // positive y turns forward toward right
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // positive x pitches forward down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // positive z raises the right side
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // x before y: forward first goes down, then y keeps it down
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]  // z before y: right first goes up, then y keeps it up
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]  // z before x: right goes up, then x tips up to forward
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    public void EulerAppliesZThenXThenYInTheWorldsHandedness(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), MathX.Euler(x, y, z)));
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), MathX.Euler(new Vector3(x, y, z))));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(45f, 300f, 10f)]
    [InlineData(-30f, 200f, 45f)]
    [InlineData(80f, 170f, 350f)]
    [InlineData(0f, 359f, 0f)]
    [InlineData(90f, 30f, 0f)]  // looking straight down
    [InlineData(-90f, 120f, 0f)]
    public void ToEulerGivesAnglesThatMapBackToTheSameRotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        // Compares rotations, not angles, as several sets of angles give one rotation: -30 has to
        // come back as 330, and looking straight up or down, y and z turn about the same axis.
        SameRotation(q, MathX.Euler(e));
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 300f, 10f)]
    [InlineData(350f, 90f, 5f)]
    public void ToEulerReturnsTheSameAnglesWhenPitchIsWithinAQuarterTurn(float x, float y, float z)
    {
        // 350 is a pitch of -10, inside the quarter turn where the angles are unique, so they can
        // be compared directly.
        Near(new Vector3(x, y, z), MathX.ToEuler(MathX.Euler(x, y, z)), 1e-2f);
    }

    [Fact]
    public void EulerAnglesOfATransformRoundTrip()
    {
        var o = NewObject();
        o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        Near(-Vector3.UnitZ, o.Transform.Right);
        Near(new Vector3(0f, 90f, 0f), o.Transform.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void ParentingKeepsTheWorldPoseWhenAskedAndTheLocalOneOtherwise()
    {
        SceneObject parent = null!, a = null!, b = null!;
        Fixture.Start(scene =>
        {
            parent = scene.CreateObject("Parent");
            a = scene.CreateObject("A");
            b = scene.CreateObject("B");
        });
        parent.Transform.Position = new Vector3(10f, 0f, 5f);
        parent.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        foreach (var o in new[] { a, b })
        {
            o.Transform.Position = new Vector3(1f, 2f, 3f);
            o.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
        }

        a.Transform.SetParent(parent.Transform);
        Near(new Vector3(1f, 2f, 3f), a.Transform.Position);
        SameRotation(MathX.Euler(0f, 45f, 0f), a.Transform.Rotation);
        // Keeping the world size under a parent scaled by 2 needs a local scale of one half.
        Near(Vector3.One, a.Transform.LossyScale);
        Same(parent.Transform, a.Transform.Parent);

        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(1f, 2f, 3f), b.Transform.LocalPosition);
        // Local (1, 2, 3) doubles to (2, 4, 6). The quarter turn about y sends z to +x and x to
        // -z, giving (6, 4, -2), and the parent's (10, 0, 5) is added last.
        Near(new Vector3(10f + 6f, 4f, 5f - 2f), b.Transform.Position);
        SameRotation(MathX.Euler(0f, 135f, 0f), b.Transform.Rotation);

        a.Transform.SetParent(null);
        Near(new Vector3(1f, 2f, 3f), a.Transform.Position);
        Assert.DoesNotContain(a.Transform, parent.Transform.Children);
    }

    static void Same(Transform expected, Transform? actual) => Assert.Same(expected, actual);

    [Fact]
    public void MovingAParentCarriesItsChildren()
    {
        SceneObject parent = null!, child = null!;
        Fixture.Start(scene =>
        {
            parent = scene.CreateObject("Parent");
            child = scene.CreateObject("Child", parent);
        });
        // The child is placed before the parent moves, so its world pose has to follow later
        // changes: one unit forward becomes one along +x, from 5 to 6.
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        parent.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        Near(new Vector3(6f, 0f, 0f), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        SceneObject parent = null!, child = null!;
        Fixture.Start(scene =>
        {
            parent = scene.CreateObject("Parent");
            child = scene.CreateObject("Child", parent);
        });
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        // A refused call must leave the links as they were; a loop would leave the two objects
        // with no root.
        Assert.Null(parent.Transform.Parent);
    }

    public static TheoryData<Vector3> Points => new()
    {
        Vector3.Zero, new Vector3(1f, 2f, 3f), new Vector3(-7.5f, 0.25f, 40f), new Vector3(100f, -3f, 0.001f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void TransformPointAndItsInverseRoundTripThroughScaledRotatedParents(Vector3 p)
    {
        SceneObject root = null!, mid = null!, leaf = null!;
        Fixture.Start(scene =>
        {
            root = scene.CreateObject("Root");
            mid = scene.CreateObject("Mid", root);
            leaf = scene.CreateObject("Leaf", mid);
        });
        // Uneven scales under turned parents can skew the space, so an inverse made from one
        // combined rotation and scale would not bring p back; each level has to be undone.
        root.Transform.LocalPosition = new Vector3(3f, -1f, 2f);
        root.Transform.LocalRotation = MathX.Euler(10f, 70f, -20f);
        root.Transform.LocalScale = new Vector3(2f, 0.5f, 3f);
        mid.Transform.LocalPosition = new Vector3(-1f, 4f, 0.5f);
        mid.Transform.LocalRotation = MathX.Euler(0f, -35f, 15f);
        mid.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0.25f);
        leaf.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0.4f);

        var world = leaf.Transform.TransformPoint(p);
        Near(p, leaf.Transform.InverseTransformPoint(world), 1e-3f);
        // The matrix has to agree with TransformPoint. Vector3.Transform takes p as a row vector,
        // so a child's matrix is multiplied before its parent's.
        Near(world, Vector3.Transform(p, leaf.Transform.LocalToWorld), 1e-3f);
    }

    [Fact]
    public void TransformPointAppliesScaleThenRotationThenPosition()
    {
        var o = NewObject();
        o.Transform.Position = new Vector3(1f, 0f, 0f);
        o.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0), then moved to (3, 0, 0).
        Near(new Vector3(3f, 0f, 0f), o.Transform.TransformPoint(new Vector3(0f, 0f, 1f)));
        Near(new Vector3(0f, 0f, 1f), o.Transform.InverseTransformPoint(new Vector3(3f, 0f, 0f)));
        // A direction takes the turn but neither the scale nor the position, so its length stays
        // 1.
        Near(Vector3.UnitX, o.Transform.TransformDirection(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 0f, -4f)]
    [InlineData(3f, 4f, 5f)]
    [InlineData(0f, 10f, 0f)] // straight up: no up hint to keep, but still a valid rotation
    [InlineData(0f, -10f, 0f)]
    public void LookAtPointsForwardAtTheTarget(float x, float y, float z)
    {
        var o = NewObject();
        o.Transform.Position = new Vector3(1f, 1f, 1f);
        var target = new Vector3(1f + x, 1f + y, 1f + z);
        o.Transform.LookAt(target);
        Near(Vector3.Normalize(target - o.Transform.Position), o.Transform.Forward);
        // Straight up or down, a cross product with the up axis is zero, and normalising it would
        // give NaN; a NaN length fails this check.
        Assert.True(MathF.Abs(o.Transform.Rotation.Length() - 1f) < 1e-4f);
        // Up stays vertical only for a level target; for (3, 4, 5) it has to lean back.
        if (MathF.Abs(y) < 1e-3f) Near(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void LookingAtItsOwnPositionLeavesTheRotationAlone()
    {
        var o = NewObject();
        o.Transform.Rotation = MathX.Euler(0f, 30f, 0f);
        // The direction to the target is a zero vector, which gives no heading to turn to.
        o.Transform.LookAt(o.Transform.Position);
        SameRotation(MathX.Euler(0f, 30f, 0f), o.Transform.Rotation);
    }

    [Fact]
    public void AZeroRotationOrAxisFallsBackToNoTurn()
    {
        var o = NewObject();
        // The default Quaternion is all zeros, which is not a rotation, so it has to be replaced
        // by Identity.
        o.Transform.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, o.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, MathX.AngleAxis(45f, Vector3.Zero));
    }

    // ---- scalar helpers ----

    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    public void DeltaAngleIsTheShortestSignedTurn(float a, float b, float expected)
    {
        // The difference b - a is wrapped by whole turns: 350 to 10 is -340 + 360 = 20. A half
        // turn comes out as +180 from either side, so -180 is not a result.
        Assert.Equal(expected, MathX.DeltaAngle(a, b), 3);
    }

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(4f, -4f, 0.25f, 2f)]
    public void LerpClampsItsFactor(float a, float b, float s, float expected)
    {
        // The sum is a + (b - a) * s with s held to 0..1: 4 + (-8) * 0.25 = 2, while a factor of 2
        // stops at the end value 10.
        Assert.Equal(expected, MathX.Lerp(a, b, s), 5);
    }
}
