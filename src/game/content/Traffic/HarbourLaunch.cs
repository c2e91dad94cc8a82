using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// A harbour launch on a fixed course. It is a solid without a rigid body, so code moves it and
/// nothing pushes it; it moves in the physics step, so every run of a level sees it at the same
/// place at the same step. It gives way: while the ferry's hull is in the water just ahead of it
/// (or alongside), it slows to a stop and waits, so it never shoves the ferry, least of all into
/// a quay. A ferry that runs into it takes the hit like any "Metal" obstacle.
/// </summary>
public sealed class HarbourLaunch : Component
{
    public Vector2[] course = [];
    public float cruise = 4f;
    /// <summary>Metres along the course at the start.</summary>
    public float start;
    /// <summary>The hull's beam (x) and length (y).</summary>
    public Vector2 size = new(3f, 8f);
    public Transform? ferry;
    /// <summary>Half the ferry hull's beam (x) and length (y).</summary>
    public Vector2 ferryHalf = new(2f, 6f);
    /// <summary>The drawn launch, set between the last two physics poses each frame.</summary>
    public Transform? model;
    public WakeTrail? wake;

    /// <summary>Clear water it wants ahead of the bow and beside the hull before it moves on.</summary>
    public const float LookAhead = 9f, SideRoom = 2f;
    const float Accel = 0.8f, Brake = 3f;

    float[] lengths = [];
    float lap, along, speed;
    Vector2 position, heading = Vector2.UnitY, previousPosition, previousHeading = Vector2.UnitY;

    public float Speed => speed;
    public Vector2 Position => position;
    /// <summary>Unit vector of the bow's direction on the water.</summary>
    public Vector2 Heading => heading;
    public Vector2 Velocity => heading * speed;
    public bool Waiting { get; private set; }

    protected internal override void Create() => SetCourse(course, start);

    /// <summary>Puts the launch on a course, this many metres along it, under way.</summary>
    public void SetCourse(Vector2[] points, float metres)
    {
        course = points;
        start = metres;
        lengths = new float[course.Length + 1];
        for (int i = 0; i < course.Length; i++) lengths[i + 1] = lengths[i] + Vector2.Distance(course[i], course[(i + 1) % course.Length]);
        lap = lengths[^1];
        along = lap > 0f ? ((metres % lap) + lap) % lap : 0f;
        speed = cruise;
        Place();
        previousPosition = position;
        previousHeading = heading;
        Pose(1f);
    }

    protected internal override void FixedStep()
    {
        if (lap <= 0f) return;
        float dt = Time.FixedDeltaTime;
        Waiting = FerryInTheWay();
        float wanted = Waiting ? 0f : cruise;
        speed = speed < wanted ? MathF.Min(wanted, speed + Accel * dt) : MathF.Max(wanted, speed - Brake * dt);
        previousPosition = position;
        previousHeading = heading;
        along += speed * dt;
        if (along >= lap) along -= lap;
        Place();
    }

    protected internal override void LateFrameStep() => Pose(Time.FixedAlpha);

    void Place()
    {
        position = PointAt(along);
        // The bow looks along the course a little either side, so corners are taken as curves.
        var dir = PointAt(along + 3f) - PointAt(along - 3f);
        if (dir.LengthSquared() > 1e-6f) heading = Vector2.Normalize(dir);
        Transform.Position = new Vector3(position.X, 0f, position.Y);
        Transform.Rotation = MathX.Euler(0f, MathF.Atan2(heading.X, heading.Y) * MathX.Rad2Deg, 0f);
    }

    void Pose(float alpha)
    {
        if (model == null) return;
        var p = Vector2.Lerp(previousPosition, position, alpha);
        var h = Vector2.Lerp(previousHeading, heading, alpha);
        float yaw = MathF.Atan2(h.X, h.Y) * MathX.Rad2Deg;
        // A slow bob and a little heel into the turn, for a hull that sits in the water.
        float t = Time.Time;
        model.Position = new Vector3(p.X, 0.08f * MathF.Sin(t * 1.7f + start), p.Y);
        model.Rotation = MathX.Euler(1.2f * MathF.Sin(t * 1.1f + start), yaw, 0f);
        if (wake != null) wake.Opacity = MathX.Clamp01(speed / MathF.Max(0.1f, cruise)) * 0.8f;
    }

    /// <summary>The point this many metres along the course, going round as often as needed.</summary>
    public Vector2 PointAt(float s)
    {
        if (course.Length == 0) return Vector2.Zero;
        if (lap <= 0f) return course[0];
        s %= lap;
        if (s < 0f) s += lap;
        int i = Array.BinarySearch(lengths, s);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, course.Length - 1);
        float seg = lengths[i + 1] - lengths[i];
        var a = course[i];
        var b = course[(i + 1) % course.Length];
        return seg > 0f ? Vector2.Lerp(a, b, (s - lengths[i]) / seg) : a;
    }

    /// <summary>Whether the ferry's hull lies in the water the launch is about to take: ahead of the bow or beside it.</summary>
    public bool FerryInTheWay()
    {
        if (ferry == null) return false;
        var fp = new Vector2(ferry.Position.X, ferry.Position.Z);
        var ff = ferry.Forward;
        var fz = new Vector2(ff.X, ff.Z);
        fz = fz.LengthSquared() > 1e-8f ? Vector2.Normalize(fz) : Vector2.UnitY;
        var right = new Vector2(heading.Y, -heading.X);
        // From the stern to the look-ahead, beam plus room either side.
        var centre = position + heading * (LookAhead / 2f);
        var half = new Vector2(size.X / 2f + SideRoom, (size.Y + LookAhead) / 2f);
        return Overlap(centre, right, heading, half, fp, new Vector2(fz.Y, -fz.X), fz, ferryHalf);
    }

    /// <summary>Separating-axis test of two rectangles on the water, each given by centre, unit axes and half sizes.</summary>
    public static bool Overlap(Vector2 ca, Vector2 ax, Vector2 az, Vector2 ha, Vector2 cb, Vector2 bx, Vector2 bz, Vector2 hb)
    {
        var d = cb - ca;
        Span<Vector2> axes = stackalloc Vector2[] { ax, az, bx, bz };
        foreach (var n in axes)
        {
            float ra = ha.X * MathF.Abs(Vector2.Dot(ax, n)) + ha.Y * MathF.Abs(Vector2.Dot(az, n));
            float rb = hb.X * MathF.Abs(Vector2.Dot(bx, n)) + hb.Y * MathF.Abs(Vector2.Dot(bz, n));
            if (MathF.Abs(Vector2.Dot(d, n)) > ra + rb) return false;
        }
        return true;
    }
}
