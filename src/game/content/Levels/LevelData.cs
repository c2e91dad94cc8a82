using System.Numerics;

namespace HarbourFerry.Game.Content;

/// <summary>How a waiting passenger gets aboard.</summary>
public enum Boarding
{
    /// <summary>Calls for help, then jumps onto its seat once the ship has parked within 10 m.</summary>
    Jump,
    /// <summary>Walks to its waypoint once the ship has parked within 20 m, then rides where it stands.</summary>
    Walk,
}

/// <summary>
/// A passenger: a seat-table name ("Male01", "Female_Civilian02", …), where it stands and faces.
/// Waiting at a pickup, <see cref="How"/> says how it boards and a walker heads for the first point
/// of <see cref="Path"/> (none: the ship's gangway). Arriving at the destination, it walks
/// <see cref="Path"/> ashore and switches itself off at the last point; <see cref="Followed"/>
/// marks the one the follow camera trails (the first with a path when none is marked).
/// </summary>
public sealed record Passenger(string Name, float X, float Z, float Heading = 0f)
{
    public Boarding How { get; init; } = Boarding.Jump;
    public (float X, float Z)[] Path { get; init; } = System.Array.Empty<(float, float)>();
    /// <summary>Arrival radius around each point of the path, in metres.</summary>
    public float Stop { get; init; } = 0.6f;
    public bool Followed { get; init; }
}

/// <summary>A swimmer in the water: a seat-table name ("Swimmer01" …), its closed loop of points and the arrival radius at each.</summary>
public sealed record Swimmer(string Name, (float X, float Z)[] Loop, float Stop = 1.5f);

/// <summary>
/// A box on the water in a dock's own axes: its centre across (to starboard of the dock's
/// heading) and along it, its width across and length along.
/// </summary>
public readonly record struct DockBox(float Across, float Along, float Width, float Length);

/// <summary>
/// A dock: the berth's centre on the water, which the way in lines up on, the heading a ship
/// parks at (degrees, 0 = +z, 90 = +x), the berth's size, the box that counts the ship in, the
/// ship's place when parked as meant, and where its camera shot looks from.
/// </summary>
public sealed record Dock(float X, float Z, float Heading, Passenger[] Passengers, float Length = 14f, float Width = 8f)
{
    public Vector3 Centre => new(X, 0f, Z);
    /// <summary>The dock camera's position relative to the berth's centre, in the dock's own axes.</summary>
    public Vector3 ShotOffset { get; init; } = new(-14f, 9f, -12f);
    /// <summary>The trigger volume that counts the ship; by default the whole berth.</summary>
    public DockBox? Trigger { get; init; }
    public DockBox Counts => Trigger ?? new DockBox(0f, 0f, Width, Length);
    /// <summary>Where in the dock's axes (across, along) the ship's centre lies when parked as meant.</summary>
    public (float Across, float Along) Lie { get; init; }
    /// <summary>That place on the water.</summary>
    public Vector2 LieAt
    {
        get { var w = ToWorld(Lie.Across, Lie.Along); return new Vector2(w.X, w.Z); }
    }

    /// <summary>A point given in the dock's axes, on the water plane.</summary>
    public Vector3 ToWorld(float across, float along) =>
        Centre + Vector3.Transform(new Vector3(across, 0f, along), HarbourFerry.Platform.MathX.Euler(0f, Heading, 0f));

    /// <summary>
    /// How deep a hull of this size (x across, z along), centred here and at this heading, reaches
    /// into the box that counts: the least overlap over the separating axes, 0 or less when apart.
    /// </summary>
    public float Overlap(Vector2 at, float heading, Vector2 size)
    {
        var box = Counts;
        var c = ToLocal(at.X, at.Y);
        float turn = (heading - Heading) * MathF.PI / 180f;
        var f = new Vector2(MathF.Sin(turn), MathF.Cos(turn));
        var r = new Vector2(f.Y, -f.X);
        ReadOnlySpan<Vector2> hull = stackalloc[] { c + r * size.X / 2f + f * size.Y / 2f, c - r * size.X / 2f + f * size.Y / 2f, c - r * size.X / 2f - f * size.Y / 2f, c + r * size.X / 2f - f * size.Y / 2f };
        var m = new Vector2(box.Across, box.Along);
        var half = new Vector2(box.Width, box.Length) / 2f;
        ReadOnlySpan<Vector2> zone = stackalloc[] { m + half, m + new Vector2(-half.X, half.Y), m - half, m + new Vector2(half.X, -half.Y) };
        float least = float.MaxValue;
        foreach (var axis in (ReadOnlySpan<Vector2>)stackalloc[] { Vector2.UnitX, Vector2.UnitY, f, r })
        {
            float h0 = float.MaxValue, h1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
            foreach (var p in hull) { float d = Vector2.Dot(p, axis); h0 = MathF.Min(h0, d); h1 = MathF.Max(h1, d); }
            foreach (var p in zone) { float d = Vector2.Dot(p, axis); z0 = MathF.Min(z0, d); z1 = MathF.Max(z1, d); }
            least = MathF.Min(least, MathF.Min(h1, z1) - MathF.Max(h0, z0));
        }
        return least;
    }

    /// <summary>A world point in the dock's axes: (across, along).</summary>
    public Vector2 ToLocal(float x, float z)
    {
        var v = Vector3.Transform(new Vector3(x - X, 0f, z - Z), HarbourFerry.Platform.MathX.Euler(0f, -Heading, 0f));
        return new Vector2(v.X, v.Z);
    }
}

/// <summary>One level: where the ship starts, its pickup docks in order, the destination and the guide route.</summary>
public sealed record Level(
    int Number,
    Vector3 Start,
    float StartHeading,
    Dock[] Pickups,
    Dock Destination,
    (float X, float Z)[] Route,
    Swimmer[] Swimmers)
{
    public string ParkingMessage { get; init; } = "Parked! Passengers are boarding";
    /// <summary>Launches that sail their courses while the level is played.</summary>
    public LaunchRoute[] Traffic { get; init; } = System.Array.Empty<LaunchRoute>();
}
