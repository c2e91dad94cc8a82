using System.Numerics;

namespace HarbourFerry.Game.Content;

/// <summary>
/// A closed course a harbour launch sails round and round, as points on the water (metres), and
/// how fast it goes. <see cref="Start"/> is where along the course it is when its level starts.
/// </summary>
public sealed record LaunchRoute(string Name, Vector2[] Course, float Speed)
{
    public float Start { get; init; }

    /// <summary>The same course with the launch starting this many metres along it.</summary>
    public LaunchRoute From(float metres) => this with { Start = metres };

    /// <summary>
    /// A shuttle between two ends: out along one side of the line, round the far end in a half
    /// circle, back along the other side and round the near end, so both ways it keeps the line on its left.
    /// </summary>
    public static Vector2[] Shuttle(Vector2 a, Vector2 b, float radius)
    {
        var along = Vector2.Normalize(b - a);
        // Ships keep to starboard: going from a to b the launch runs on the line's right.
        var right = new Vector2(along.Y, -along.X);
        var points = new List<Vector2>();
        HalfCircle(points, b, right, along, radius);
        HalfCircle(points, a, -right, -along, radius);
        return points.ToArray();
    }

    /// <summary>From <paramref name="centre"/> + side × r round through the end to the other side.</summary>
    static void HalfCircle(List<Vector2> points, Vector2 centre, Vector2 side, Vector2 outward, float r)
    {
        const int Steps = 12;
        for (int i = 0; i <= Steps; i++)
        {
            float t = MathF.PI * i / Steps;
            points.Add(centre + (side * MathF.Cos(t) + outward * MathF.Sin(t)) * r);
        }
    }
}

/// <summary>The launches' courses. A course keeps to open water, clear of solids, docks and swimmers.</summary>
public static class Launches
{
    /// <summary>
    /// North and south across the middle of the outer harbour, between the marina's buoy and the
    /// south mole: it crosses the run from the breakwater gap up to the marina.
    /// </summary>
    public static readonly LaunchRoute OuterHarbour = new("Harbour Launch",
        LaunchRoute.Shuttle(new Vector2(235f, -70f), new Vector2(235f, 85f), 10f), Speed: 4f);
}
