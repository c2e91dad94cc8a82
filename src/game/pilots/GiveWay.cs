using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Pilots;

/// <summary>
/// What a driver does about harbour launches: if one under way is about to cross where the ferry
/// is going, take the way off and let it pass. A launch that has stopped is waiting for the
/// ferry, so the ferry goes on; the two never wait for each other.
/// </summary>
internal sealed class GiveWay
{
    readonly List<HarbourLaunch> launches = new();
    readonly BoatController? boat;

    /// <summary>How far ahead in time the driver looks, and how close a pass is too close.</summary>
    public const float Horizon = 6f, Clearance = 2.5f;

    public GiveWay(Scene scene, BoatController? boat)
    {
        this.boat = boat;
        // Launches sit in their level's group, switched on only at play: keep them all, test each when used.
        foreach (var l in scene.FindComponents<HarbourLaunch>(includeInactive: true)) launches.Add(l);
    }

    /// <summary>The throttle to hold instead: the driver's own, or a stop while a launch crosses ahead.</summary>
    public int Throttle(int throttle)
    {
        if (boat == null || launches.Count == 0) return throttle;
        var v3 = boat.Body?.Velocity ?? Vector3.Zero;
        var t = boat.Transform;
        var f = t.Forward;
        var fwd = new Vector2(f.X, f.Z);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector2.Normalize(fwd) : Vector2.UnitY;
        var velocity = new Vector2(v3.X, v3.Z);
        float ahead = Vector2.Dot(velocity, fwd);
        if (!Conflict(new Vector2(t.Position.X, t.Position.Z), fwd, velocity, throttle, boat.size)) return throttle;
        return ahead > 0.5f ? -1 : ahead < -0.5f ? 1 : 0;
    }

    /// <summary>
    /// Whether, both keeping their course and speed (the ferry at least creeping the way its
    /// throttle points), a launch under way comes within the clearance of the ferry's hull in the
    /// next few seconds.
    /// </summary>
    internal bool Conflict(Vector2 pos, Vector2 fwd, Vector2 velocity, int throttle, Vector3 hull)
    {
        float ahead = Vector2.Dot(velocity, fwd);
        // Stopped with the throttle about to push: reckon with the way it will gather.
        if (MathF.Abs(ahead) < 1f && throttle != 0) velocity = fwd * (throttle > 0 ? 2f : -2f);
        if (velocity.LengthSquared() < 0.25f) return false;
        var side = new Vector2(fwd.Y, -fwd.X);
        var half = new Vector2(hull.X / 2f + Clearance, hull.Z / 2f + Clearance);
        foreach (var l in launches)
        {
            if (!l.IsActiveAndEnabled || l.Speed < StoppedBelow) continue;
            var lz = l.Heading;
            var lx = new Vector2(lz.Y, -lz.X);
            for (float s = 0f; s <= Horizon; s += 0.25f)
                if (HarbourLaunch.Overlap(pos + velocity * s, side, fwd, half, l.Position + l.Velocity * s, lx, lz, l.size / 2f)) return true;
        }
        return false;
    }

    /// <summary>A launch slower than this has stopped for the ferry.</summary>
    public const float StoppedBelow = 0.3f;
}
