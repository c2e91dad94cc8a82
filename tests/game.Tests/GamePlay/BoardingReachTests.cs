using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>
/// Wherever a pickup can count the ship in, its people must be near enough to board: a jumping
/// passenger boards only with the ship's centre within 10 m while the dock is parked. A pickup
/// counts the small trigger at the ship's middle; every pose whose middle touches a pickup's
/// trigger box, at any heading, with the hull clear of the built harbour's solids, is tried
/// against the people standing there in the built scene.
/// </summary>
public class BoardingReachTests
{
    /// <summary>The boarding rule's 10 m, less half a metre for the ship drifting while they jump.</summary>
    const float JumpReach = 9.5f, WalkReach = 19.5f;

    static readonly Lazy<HarbourSolids> Harbour = new(() => new HarbourSolids(1));
    static readonly object Gate = new();

    public static TheoryData<int> AllLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void At_every_pose_that_touches_a_pickups_box_everyone_waiting_there_is_within_boarding_reach(int number)
    {
        var level = Levels.Get(number)!;
        lock (Gate)
        {
            var h = Harbour.Value;
            var scene = h.Engine.ActiveScene!;
            var shipObject = scene.FindIncludingInactive("Player")!;
            // The hull's whole box, bow included (the shaped solid lies inside it).
            var hullSize = ShipTrialScene.HullSize;
            var middle = shipObject.GetComponent<BoxCollider>()!;
            Assert.True(middle.IsTrigger && shipObject.Tag == "Player", "the ship's own collider is its middle trigger");
            var middleSize = middle.Size;
            float shipY = shipObject.Transform.Position.Y;
            var group = scene.FindIncludingInactive($"Level {number} Passengers")!;
            var faults = new List<string>();
            for (int k = 0; k < level.Pickups.Length; k++)
            {
                var dock = level.Pickups[k];
                string name = $"Pickup {number}.{k + 1}";
                var trigger = scene.FindIncludingInactive(name)!.GetComponent<BoxCollider>()!;
                var box = HarbourSolids.BoxOutline(trigger);
                var centre = Mid(box);
                var near = h.Solids.Where(s => s.Outline.Any(p => Vector2.Distance(p, centre) < 40f) || s.Radius > 0f && Vector2.Distance(s.Outline[0], centre) < 40f + s.Radius).ToList();
                var people = dock.Passengers.Select(p => (p, At: group.Transform.FindChild(p.Name)!.Position)).ToList();
                Assert.NotEmpty(people);

                // Parked as the berth means it, the ship counts and lies clear of everything.
                var berth = Hull(dock.LieAt, dock.Heading, hullSize);
                Assert.True(HarbourSolids.Overlap(Hull(dock.LieAt, dock.Heading, middleSize), box) > 0.5f, $"{name}: the ship on its berth hardly touches the box that counts it");
                Assert.True(Clear(berth, near), $"{name}: the ship on its berth runs into a solid");
                // A hand at the keys need not lie tight against the edge: a ship standing off
                // (2.5 m alongside, 1 m bow on) still counts.
                var outward = Vector2.Normalize(dock.LieAt - new Vector2(people.Average(q => q.At.X), people.Average(q => q.At.Z)));
                var axis = new Vector2(MathF.Sin(dock.Heading * MathX.Deg2Rad), MathF.Cos(dock.Heading * MathX.Deg2Rad));
                float off = MathF.Abs(Vector2.Dot(outward, axis)) > 0.7f ? 1f : 2.5f;
                Assert.True(HarbourSolids.Overlap(Hull(dock.LieAt + outward * off, dock.Heading, middleSize), box) > 0.1f, $"{name}: a ship lying {off} m further off its berth does not count");

                int poses = 0;
                float worst = 0f;
                string worstAt = "";
                for (float heading = 0f; heading < 360f; heading += 5f)
                    for (float bearing = 0f; bearing < 360f; bearing += 6f)
                    {
                        var way = new Vector2(MathF.Sin(bearing * MathX.Deg2Rad), MathF.Cos(bearing * MathX.Deg2Rad));
                        // The farthest centre along this bearing at which the middle still touches the box.
                        float lo = 0f, hi = 30f;
                        for (int i = 0; i < 16; i++)
                        {
                            float mid = (lo + hi) / 2f;
                            if (HarbourSolids.Overlap(Hull(centre + way * mid, heading, middleSize), box) > 0f) lo = mid; else hi = mid;
                        }
                        foreach (float f in new[] { 1f, 0.9f, 0.75f, 0.5f, 0.25f, 0f })
                        {
                            var c = centre + way * (lo * f);
                            var hull = Hull(c, heading, hullSize);
                            if (!Clear(hull, near)) continue;
                            poses++;
                            foreach (var (p, at) in people)
                            {
                                float reach = p.How == Boarding.Walk ? WalkReach : JumpReach;
                                float d = Vector3.Distance(new Vector3(c.X, shipY, c.Y), at);
                                if (d - reach > worst) { worst = d - reach; worstAt = $"{p.Name} at ({at.X:0.0}, {at.Z:0.0}) is {d:0.0} m from the ship at ({c.X:0.0}, {c.Y:0.0}) heading {heading:0}"; }
                            }
                        }
                    }
                // Poses clear of the solids must exist, or the dock could never count.
                if (poses < 500) faults.Add($"{name}: only {poses} poses touch its box clear of the solids");
                if (worst > 0f) faults.Add($"{name}: {worstAt}");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
    }

    static Vector2 Mid(Vector2[] poly)
    {
        var sum = Vector2.Zero;
        foreach (var p in poly) sum += p;
        return sum / poly.Length;
    }

    /// <summary>The hull's outline at a centre and heading, counter-clockwise.</summary>
    static Vector2[] Hull(Vector2 c, float heading, Vector3 size)
    {
        float r = heading * MathX.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r)) * (size.Z / 2f);
        var side = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * (size.X / 2f);
        var pts = new[] { c - fwd - side, c - fwd + side, c + fwd + side, c + fwd - side };
        float area = 0f;
        for (int i = 0; i < 4; i++) { var q = pts[(i + 1) % 4]; area += pts[i].X * q.Y - q.X * pts[i].Y; }
        if (area < 0f) Array.Reverse(pts);
        return pts;
    }

    static bool Clear(Vector2[] hull, List<HarbourSolids.Solid> solids)
    {
        foreach (var s in solids)
        {
            float d = s.Radius > 0f ? HarbourSolids.RoundOverlap(hull, s.Outline[0], s.Radius) : HarbourSolids.Overlap(hull, s.Outline);
            if (d > HarbourSolids.Tolerance) return false;
        }
        return true;
    }
}
