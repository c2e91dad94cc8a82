using System.Numerics;

namespace HarbourFerry.Game.Content;

/// <summary>A passenger waiting on a quay: a seat-table name ("Male01", "Female_Civilian02", …) and where it stands.</summary>
public sealed record Passenger(string Name, float X, float Z, float Heading = 0f);

/// <summary>A swimmer in the water: a seat-table name ("Swimmer01" …) and its loop of points.</summary>
public sealed record Swimmer(string Name, (float X, float Z)[] Loop);

/// <summary>
/// A dock: the parking zone's centre on the water, the heading a ship parks at (degrees,
/// 0 = +z, 90 = +x), the zone's size, and where its camera shot looks from.
/// </summary>
public sealed record Dock(float X, float Z, float Heading, Passenger[] Passengers, float Length = 14f, float Width = 8f)
{
    public Vector3 Centre => new(X, 0f, Z);
    /// <summary>The dock camera's position relative to the zone's centre, in the zone's own axes.</summary>
    public Vector3 ShotOffset { get; init; } = new(-14f, 9f, -12f);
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
}
