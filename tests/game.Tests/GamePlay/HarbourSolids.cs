using System.Numerics;
using CsCheck;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>
/// Drives the ferry into the solids of a level's built gameplay scene and checks that it never
/// stays inside one. The solids are read from the scene, so pieces and levels added later are
/// covered without a change here. Shared by the test suite (a small seeded count) and the bench
/// (the large count); it uses no test framework.
/// </summary>
public sealed class HarbourSolids
{
    /// <summary>How far the hull may still overlap a solid once the helm has been neutral for a while.</summary>
    public const float Tolerance = 0.05f;
    public const float SettleSeconds = 2f;
    /// <summary>Up axis at least this high: heeled no more than 25°.</summary>
    public static readonly float UprightY = MathF.Cos(25f * MathX.Deg2Rad);
    const float Frame = 0.02f;
    const float SailAwaySeconds = 6f, SailAwayMetres = 3f;

    public enum Kind { Face, Corner, Inside }

    /// <summary>
    /// One run. Face: into a point of one solid's outline; Corner: into a place where two solids
    /// meet; Inside: starting with the hull sunk in near such a place. The approach leaves the
    /// surface normal by <see cref="Offset"/> degrees; astern runs go stern first.
    /// </summary>
    public sealed record Case(Kind Kind, int Target, float Along, float Distance, float Offset, float Speed, bool Astern, int Rudder, float Hold);

    public sealed record Solid(string Name, Collider Collider, Vector2[] Outline, float Radius);
    public sealed record Junction(Vector2 At, Vector2 Open, Solid A, Solid B);

    public readonly Engine Engine;
    public readonly int Level;
    public readonly List<Solid> Solids = new();
    public readonly List<Junction> Junctions = new();
    readonly SceneObject ship;
    readonly BoatController boat;
    readonly RigidBody body;
    readonly BoxCollider hull;
    readonly gameManager director;
    readonly Bounds water;

    public int Runs, Skipped;
    public float WorstSettledDepth, WorstDepthUnderWay, LowestUp = 1f;

    public HarbourSolids(int level)
    {
        Level = level;
        gameManager.isgamePause = false;
        Engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(Engine.Scenes);
        if (!GameLaunch.StartLevel(Engine, level)) throw new InvalidOperationException($"level {level} did not load");
        var scene = Engine.ActiveScene!;
        director = scene.FindIncludingInactive(gameManager.ObjectName)!.GetComponent<gameManager>()!;
        // The level's own groups, as play would switch them on; the mission itself never starts,
        // so no clock or dock can end it while the ship is thrown about.
        director.LevelWiseParkingPoints[level - 1]?.SetActive(true);
        director.Civilians[level - 1]?.SetActive(true);
        ship = scene.FindIncludingInactive("Player")!;
        boat = ship.GetComponent<BoatController>()!;
        body = ship.GetComponent<RigidBody>()!;
        hull = ShipAssembly.HullSolid(ship)!;
        water = scene.FindIncludingInactive("Water")!.GetComponent<Collider>()!.Bounds;
        HeadlessRunner.Run(Engine, 2, Frame);
        ReadSolids(scene);
    }

    void ReadSolids(Scene scene)
    {
        float hullBottom = hull.Bounds.Min.Y, hullTop = hull.Bounds.Max.Y;
        foreach (var c in scene.FindComponents<Collider>(includeInactive: false))
        {
            if (c.IsTrigger || !c.SceneObject.IsStatic || !c.Enabled) continue;
            var b = c.Bounds;
            if (b.Max.Y < hullBottom || b.Min.Y > hullTop) continue;
            Solids.Add(c switch
            {
                BoxCollider box => new Solid(c.SceneObject.Name, c, BoxOutline(box), 0f),
                _ => new Solid(c.SceneObject.Name, c, [new Vector2(b.Center.X, b.Center.Z)], 0.5f * MathF.Min(b.Size.X, b.Size.Z)),
            });
        }
        // Where two solids meet or nearly meet: the corners of one on or near the other.
        for (int i = 0; i < Solids.Count; i++)
            for (int j = 0; j < Solids.Count; j++)
            {
                if (i == j) continue;
                var a = Solids[i]; var b = Solids[j];
                if (a.Radius > 0f) continue;
                foreach (var corner in a.Outline)
                {
                    if (Distance(b, corner) > 1f) continue;
                    if (AtWatersEdge(corner)) Junctions.Add(new Junction(corner, OpenWay(corner), a, b));
                }
                if (j < i || b.Radius > 0f) continue;
                for (int e = 0; e < a.Outline.Length; e++)
                    for (int f = 0; f < b.Outline.Length; f++)
                        if (Crossing(a.Outline[e], a.Outline[(e + 1) % a.Outline.Length], b.Outline[f], b.Outline[(f + 1) % b.Outline.Length], out var x) && AtWatersEdge(x))
                            Junctions.Add(new Junction(x, OpenWay(x), a, b));
            }
    }

    static bool Crossing(Vector2 p, Vector2 q, Vector2 r, Vector2 s, out Vector2 at)
    {
        at = default;
        Vector2 d1 = q - p, d2 = s - r;
        float den = d1.X * d2.Y - d1.Y * d2.X;
        if (MathF.Abs(den) < 1e-6f) return false;
        Vector2 w = r - p;
        float u = (w.X * d2.Y - w.Y * d2.X) / den, v = (w.X * d1.Y - w.Y * d1.X) / den;
        if (u <= 0f || u >= 1f || v <= 0f || v >= 1f) return false;
        at = p + d1 * u;
        return true;
    }

    /// <summary>The middle of the open directions around a point, seen 1.5 m out.</summary>
    Vector2 OpenWay(Vector2 p)
    {
        Vector2 sum = Vector2.Zero;
        for (int k = 0; k < 32; k++)
        {
            float a = k * MathF.PI / 16f;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Solids.TrueForAll(s => Distance(s, p + u * 1.5f) > 0f)) sum += u;
        }
        return sum.LengthSquared() > 1e-6f ? Vector2.Normalize(sum) : Vector2.UnitX;
    }

    /// <summary>In the water volume with open water within a metre: not a corner buried in the land.</summary>
    bool AtWatersEdge(Vector2 p)
    {
        if (!InWater(p)) return false;
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.PI / 8f;
            var q = p + new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Solids.TrueForAll(s => Distance(s, q) > 0f)) return true;
        }
        return false;
    }

    bool InWater(Vector2 p) => p.X > water.Min.X && p.X < water.Max.X && p.Y > water.Min.Z && p.Y < water.Max.Z;

    public static Vector2[] BoxOutline(BoxCollider b)
    {
        var t = b.Transform;
        Vector3 h = b.Size * 0.5f;
        var points = new Vector2[4];
        var local = new[] { new Vector3(-h.X, 0f, -h.Z), new Vector3(h.X, 0f, -h.Z), new Vector3(h.X, 0f, h.Z), new Vector3(-h.X, 0f, h.Z) };
        for (int i = 0; i < 4; i++)
        {
            var w = t.TransformPoint(b.Center + local[i]);
            points[i] = new Vector2(w.X, w.Z);
        }
        // Counter-clockwise in (x, z), whatever the turn or a mirroring scale did.
        if (Area(points) < 0f) Array.Reverse(points);
        return points;
    }

    static float Area(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++) { var q = p[(i + 1) % p.Length]; a += p[i].X * q.Y - q.X * p[i].Y; }
        return a;
    }

    // ---- the hull's overlap with the solids, measured on its own (separating axes, not the game's code) ----

    /// <summary>The deepest overlap of the hull with any solid, metres; 0 when clear.</summary>
    public float Depth(out string deepest)
    {
        var h = HullOutline();
        float worst = 0f;
        deepest = "";
        foreach (var s in Solids)
        {
            float d = s.Radius > 0f ? RoundOverlap(h, s.Outline[0], s.Radius) : Overlap(h, s.Outline);
            if (d > worst) { worst = d; deepest = $"{s.Name} at ({s.Collider.Transform.Position.X:0.#}, {s.Collider.Transform.Position.Z:0.#})"; }
        }
        return worst;
    }

    // The outline round every solid box of the hull (the main one and the bow's steps): convex.
    Vector2[] HullOutline()
    {
        var corners = ShipAssembly.HullSolids(ship).SelectMany(BoxOutline).OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        var lower = new List<Vector2>();
        var upper = new List<Vector2>();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var p in corners)
        {
            while (lower.Count >= 2 && Cross(lower[^2], lower[^1], p) <= 0f) lower.RemoveAt(lower.Count - 1);
            lower.Add(p);
        }
        for (int i = corners.Count - 1; i >= 0; i--)
        {
            var p = corners[i];
            while (upper.Count >= 2 && Cross(upper[^2], upper[^1], p) <= 0f) upper.RemoveAt(upper.Count - 1);
            upper.Add(p);
        }
        lower.RemoveAt(lower.Count - 1);
        upper.RemoveAt(upper.Count - 1);
        return [.. lower, .. upper];
    }

    public static float Overlap(Vector2[] a, Vector2[] b)
    {
        float best = float.MaxValue;
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < poly.Length; i++)
            {
                var e = poly[(i + 1) % poly.Length] - poly[i];
                var axis = Vector2.Normalize(new Vector2(-e.Y, e.X));
                Project(a, axis, out float a0, out float a1);
                Project(b, axis, out float b0, out float b1);
                float o = MathF.Min(a1, b1) - MathF.Max(a0, b0);
                if (o <= 0f) return 0f;
                best = MathF.Min(best, o);
            }
        return best;
    }

    static void Project(Vector2[] p, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        foreach (var v in p) { float d = Vector2.Dot(v, axis); min = MathF.Min(min, d); max = MathF.Max(max, d); }
    }

    public static float RoundOverlap(Vector2[] poly, Vector2 centre, float r)
    {
        float d = SignedDistance(poly, centre);
        return MathF.Max(0f, r - d);
    }

    /// <summary>Distance from a point to a convex polygon, negative inside.</summary>
    static float SignedDistance(Vector2[] poly, Vector2 p)
    {
        float outside = float.MaxValue, inside = float.MinValue;
        bool isInside = true;
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Length], e = b - a;
            float s = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            outside = MathF.Min(outside, Vector2.Distance(p, a + e * s));
            float side = (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / e.Length();
            if (side < 0f) isInside = false;
            inside = MathF.Max(inside, -side);
        }
        return isInside ? inside : outside;
    }

    static float Distance(Solid s, Vector2 p) => s.Radius > 0f ? Vector2.Distance(p, s.Outline[0]) - s.Radius : MathF.Max(0f, SignedDistance(s.Outline, p));

    /// <summary>A point on the outline at this fraction of its length, with the outward normal there.</summary>
    static (Vector2 At, Vector2 Normal) OnOutline(Solid s, float along)
    {
        if (s.Radius > 0f)
        {
            float a = along * 2f * MathF.PI;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            return (s.Outline[0] + n * s.Radius, n);
        }
        var poly = s.Outline;
        float total = 0f;
        for (int i = 0; i < poly.Length; i++) total += Vector2.Distance(poly[i], poly[(i + 1) % poly.Length]);
        float left = along * total;
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Length];
            float l = Vector2.Distance(a, b);
            if (left <= l || i == poly.Length - 1)
            {
                var e = (b - a) / l;
                return (a + e * MathF.Min(left, l), new Vector2(e.Y, -e.X));
            }
            left -= l;
        }
        return (poly[0], Vector2.UnitX);
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathX.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    static float HeadingOf(Vector2 d) => MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;

    // ---- the runs ----

    public static Gen<Case> Cases { get; } =
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 100_000], Gen.Float[0f, 1f], Gen.Float[4f, 25f], Gen.Float[-70f, 70f],
            Gen.Float[0.5f, 9f], Gen.Bool, Gen.Int[-1, 1], Gen.Float[0f, 3f],
            (k, target, along, distance, offset, speed, astern, rudder, hold) =>
                new Case(k < 5 ? Kind.Face : k < 8 ? Kind.Corner : Kind.Inside, target, along, distance, offset, speed, astern, rudder, hold));

    /// <summary>A seed for CsCheck from a plain number, so a run can be named and repeated.</summary>
    public static string Seed(ulong n) => new PCG(1, n).ToString();

    /// <summary>Runs one case; null when it held, else what went wrong. A start that is not in open water is skipped.</summary>
    public string? Run(Case c)
    {
        if (Engine.Time.TimeScale != 1f) throw new InvalidOperationException("the game froze: the run cannot go on");
        Vector2 target, approach;
        float heading;
        switch (c.Kind)
        {
            case Kind.Face:
            {
                var s = Solids[c.Target % Solids.Count];
                var (at, n) = OnOutline(s, c.Along);
                target = at;
                approach = -Rotate(n, c.Offset);
                break;
            }
            default:
            {
                if (Junctions.Count == 0) { Skipped++; return null; }
                var j = Junctions[c.Target % Junctions.Count];
                target = j.At;
                approach = -Rotate(j.Open, c.Offset);
                break;
            }
        }
        heading = HeadingOf(c.Astern ? -approach : approach);
        Vector2 start;
        if (c.Kind == Kind.Inside)
        {
            // Sunk in across the meeting place, up to half a hull length off it.
            start = target + approach * (c.Distance / 25f * 6f) - approach * 3f;
            heading += c.Offset * 2f;
        }
        else
        {
            start = target - approach * (c.Distance + 6.5f);
        }
        var velocity = c.Kind == Kind.Inside ? Vector2.Zero : approach * c.Speed;
        if (c.Kind != Kind.Inside)
        {
            Place(start, heading, velocity);
            if (Depth(out _) > 0f || !InWater(start)) { Skipped++; return null; }
        }
        float drive = c.Kind == Kind.Inside ? c.Hold : MathF.Min(10f, c.Distance / MathF.Max(c.Speed, 1f) + c.Hold);
        var fault = RunFrom(start, heading, velocity, c.Astern ? -1f : 1f, c.Rudder, drive);
        return fault == null ? null : $"{c.Kind} run at ({target.X:0.0}, {target.Y:0.0}): {fault}";
    }

    /// <summary>
    /// From this pose and velocity, the helm held for a while, then neutral: the hull must be out of
    /// every solid within <see cref="SettleSeconds"/>, upright throughout, and able to sail away.
    /// </summary>
    public string? RunFrom(Vector2 start, float heading, Vector2 velocity, float throttle, int rudder, float seconds)
    {
        Runs++;
        Place(start, heading, velocity);
        string where = $"from ({start.X:0.0}, {start.Y:0.0}) heading {heading:0} at {velocity.Length():0.0} m/s, throttle {throttle}, rudder {rudder} for {seconds:0.0} s";
        boat.motor = throttle;
        boat.steer = rudder;
        if (Steps(seconds, under: true) is { } heeled) return $"{where}: {heeled}";

        boat.motor = 0f;
        boat.steer = 0f;
        if (Steps(SettleSeconds, under: false) is { } heeledSettling) return $"{where}: {heeledSettling}";
        float settled = Depth(out var inside);
        WorstSettledDepth = MathF.Max(WorstSettledDepth, settled);
        if (settled > Tolerance) return $"{where}: {SettleSeconds} s after the helm went neutral the hull is still {settled:0.00} m inside {inside}";

        // It can sail away: some helm a player has (astern or ahead, rudder centred or hard over)
        // takes it clear; a hull boxed in crosswise by two piers has to swing its way out.
        float first = throttle == 0f ? -1f : -throttle;
        foreach (var (away, helm) in new[] { (first, 0), (-first, 0), (first, 1), (first, -1), (-first, 1), (-first, -1) })
        {
            var from = ship.Transform.Position;
            boat.motor = away;
            boat.steer = helm;
            float farthest = 0f;
            for (int i = 0; i < (int)(SailAwaySeconds / Frame) && farthest < SailAwayMetres; i++)
            {
                if (Steps(Frame, under: true) is { } heeledLeaving) return $"{where}: leaving, {heeledLeaving}";
                farthest = MathF.Max(farthest, Vector3.Distance(from, ship.Transform.Position));
            }
            boat.motor = 0f;
            boat.steer = 0f;
            if (farthest >= SailAwayMetres)
                return Depth(out inside) is var d && d > Tolerance + 0.1f ? $"{where}: sailing away it went {d:0.00} m into {inside}" : null;
        }
        return $"{where}: no helm sails it away from ({ship.Transform.Position.X:0.0}, {ship.Transform.Position.Z:0.0})";
    }

    void Place(Vector2 at, float heading, Vector2 velocity)
    {
        director.playerHealth = 100;
        ship.Transform.Position = new Vector3(at.X, 0f, at.Y);
        ship.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        body.Velocity = new Vector3(velocity.X, 0f, velocity.Y);
        body.AngularVelocity = Vector3.Zero;
        boat.motor = 0f;
        boat.steer = 0f;
    }

    string? Steps(float seconds, bool under)
    {
        int n = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < n; i++)
        {
            // A hull that keeps hitting would wreck the mission and freeze the game mid-run.
            director.playerHealth = 100;
            HeadlessRunner.Run(Engine, 1, Frame);
            float up = ship.Transform.Up.Y;
            LowestUp = MathF.Min(LowestUp, up);
            if (up < UprightY) return $"the hull heeled over (up {up:0.00})";
            if (under) WorstDepthUnderWay = MathF.Max(WorstDepthUnderWay, Depth(out _));
        }
        return null;
    }

    /// <summary>Samples cases with CsCheck, which shrinks a failing one to the plainest that still fails.</summary>
    public void Check(ulong seed, int count) =>
        Cases.Sample(c => { if (Run(c) is { } fault) throw new HullTrapped(fault); }, seed: Seed(seed), iter: count, threads: 1);

    public sealed class HullTrapped(string message) : Exception(message);
}
