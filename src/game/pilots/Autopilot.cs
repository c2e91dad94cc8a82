using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Pilots;

/// <summary>
/// Plays the current level as a player would, only by pressing the on-screen buttons: it starts
/// the level from the briefing, visits the pickup docks in order, holds still in each until it
/// counts, then parks at the destination. When the result dialog has frozen the game it records
/// the outcome in <see cref="GameLaunch.Result"/>.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>One stop of the tour and the route's waypoints that lead to it.</summary>
    sealed record Leg(Vector2[] Via, Dock? Dock, string? Swimmer, Func<bool> Done);

    enum Phase { Approach, Enter, Hold, Backout }

    readonly List<Leg> legs = new();
    gameManager? director;
    BoatController? boat;
    Button? race, brake, left, right, play;
    int leg, via;
    Phase phase;
    float briefingTime;
    int steering;
    bool reversing;
    float stuckFor, backingOff, reverseFor, reverseCooldown;

    public int LegIndex => leg;

    protected internal override void Start()
    {
        director = Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        boat = Find("Player")?.GetComponent<BoatController>();
        race = ButtonNamed("Race");
        brake = ButtonNamed("Brake");
        left = ButtonNamed("Left");
        right = ButtonNamed("Right");
        play = ButtonNamed("Play");
        int number = Prefs.GetInt(PrefKeys.LevelNumber);
        var level = Levels.Get(number);
        if (level == null) { Log($"autopilot: level {number} has no stops to visit"); return; }
        foreach (var l in Plan(level, number)) legs.Add(l);
    }

    /// <summary>
    /// The stops in the order the guide route visits them, each with the route points before it
    /// as waypoints; stops the route leaves out follow at the end, the destination last.
    /// </summary>
    IEnumerable<Leg> Plan(Level level, int number)
    {
        var stops = new List<(Vector2 At, Func<Vector2[], Leg> Make)>();
        for (int k = 0; k < level.Pickups.Length; k++)
        {
            var d = level.Pickups[k];
            var dock = Scene.FindIncludingInactive($"Pickup {number}.{k + 1}")?.GetComponent<DockPoints>();
            stops.Add((new Vector2(d.X, d.Z), v => new Leg(v, d, null, () => dock == null || dock.isTimeUp)));
        }
        foreach (var sw in level.Swimmers)
        {
            var centre = Vector2.Zero;
            foreach (var (x, z) in sw.Loop) centre += new Vector2(x, z) / sw.Loop.Length;
            string name = sw.Name;
            stops.Add((centre, v => new Leg(v, null, name, () => Rescued(name))));
        }
        var final = Scene.FindIncludingInactive($"Destination {number}")?.GetComponent<FinalPoint>();
        var dest = level.Destination;
        var pending = new List<Vector2>();
        foreach (var (x, z) in level.Route)
        {
            var p = new Vector2(x, z);
            int hit = stops.FindIndex(s => Vector2.Distance(s.At, p) < 2f);
            if (hit >= 0)
            {
                yield return stops[hit].Make(pending.ToArray());
                stops.RemoveAt(hit);
                pending.Clear();
            }
            else if (Vector2.Distance(p, new Vector2(dest.X, dest.Z)) >= 2f) pending.Add(p);
        }
        foreach (var s in stops) yield return s.Make(Array.Empty<Vector2>());
        yield return new Leg(pending.ToArray(), dest, null, () => final == null || final.isTimeUp);
    }

    // A rescued swimmer no longer collides: it rides on the ship.
    bool Rescued(string name)
    {
        var o = Find(name);
        if (o == null) return false;
        var c = o.GetComponent<Collider>();
        return c == null || !c.Enabled || o.Transform.Parent == boat?.Transform;
    }

    Button? ButtonNamed(string name) => Scene.FindIncludingInactive(name)?.GetComponent<Button>();

    protected internal override void FrameStep()
    {
        if (director == null || boat == null) return;
        Report();
        if (director.gameOver || director.missionCompleted) { Hold(throttle: 0, turn: 0); return; }
        if (!director.shouldStart)
        {
            // Read the briefing for a moment, then press play.
            if (play != null && play.IsActiveAndEnabled && (briefingTime += Time.DeltaTime) > 1f) play.Click();
            return;
        }
        if (director.stopTimer || leg >= legs.Count) { Hold(0, 0); return; }
        var current = legs[leg];
        if (current.Done()) { leg++; via = 0; phase = Phase.Approach; reversing = false; return; }
        var pos = new Vector2(boat.Transform.Position.X, boat.Transform.Position.Z);
        while (via < current.Via.Length && Vector2.Distance(pos, current.Via[via]) < 20f) via++;
        if (via < current.Via.Length) Steer(current.Via[via], 9f);
        else if (current.Dock != null) Drive(current.Dock);
        else if (current.Swimmer != null) Rescue(current.Swimmer);
        if (Trace && Time.FrameCount % 60 == 0)
        {
            var p = boat.Transform.Position;
            Log($"autopilot: t={Time.Time:0.0} leg={leg} via={via} phase={phase} pos=({p.X:0.0},{p.Z:0.0}) heading={boat.Transform.EulerAngles.Y:0} speed={boat.boatSpeed:0.0} reversing={reversing} parked={director.parkingCounter} motor={boat.motor} steer={boat.steer} race={race?.IsHeld} sub={boat.Submersion(boat.Transform.Position.Y, 0f):0.00} y={boat.Transform.Position.Y:0.00} up={boat.Transform.Up.Y:0.000}");
        }
    }

    static readonly bool Trace = Environment.GetEnvironmentVariable("HARBOUR_FERRY_AUTOPILOT_TRACE") == "1";

    void Drive(Dock dock)
    {
        var t = boat!.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var fwd = Flat(t.Forward);
        var v3 = boat.Body?.Velocity ?? Vector3.Zero;
        float ahead = Vector2.Dot(new Vector2(v3.X, v3.Z), fwd);
        var axis = new Vector2(MathF.Sin(dock.Heading * MathX.Deg2Rad), MathF.Cos(dock.Heading * MathX.Deg2Rad));
        var side = new Vector2(axis.Y, -axis.X);
        var centre = new Vector2(dock.X, dock.Z);

        // Where the ship sits in the zone's own frame: along the parking axis and across it.
        var rel = pos - centre;
        float along = Vector2.Dot(rel, axis), across = Vector2.Dot(rel, side);
        float skew = MathX.DeltaAngle(dock.Heading, Heading(fwd));
        bool inZone = MathF.Abs(along) < dock.Length / 2f - 3f && MathF.Abs(across) < dock.Width / 2f - 1.2f;
        bool behind = along < -18f;

        if (inZone) phase = Phase.Hold;
        else if (phase == Phase.Hold && MathF.Abs(along) > dock.Length / 2f) phase = Phase.Enter;
        // In the berth but crooked or past it: back out along the axis and try again.
        if (phase != Phase.Hold && !behind && along < dock.Length / 2f + 6f && MathF.Abs(across) < 12f
            && (MathF.Abs(skew) > 50f || MathF.Abs(across) > 5f || along > dock.Length / 2f - 2f))
            phase = Phase.Backout;
        if (phase == Phase.Backout && (along < -30f || MathF.Abs(across) > 20f)) phase = Phase.Approach;

        if (phase == Phase.Hold)
        {
            // Stop dead and wait for the dock to count.
            int throttle = ahead > 0.25f ? -1 : ahead < -0.25f ? 1 : 0;
            Hold(throttle, 0);
            return;
        }
        if (phase == Phase.Backout)
        {
            // Astern the bow swings against the rudder: steer so it comes round to the axis.
            int turn = MathF.Abs(skew) > 8f ? Math.Sign(skew) : 0;
            Hold(-1, turn);
            return;
        }
        if (!behind)
        {
            // Beside the berth or beyond it: go round to a point well out on its axis first.
            phase = Phase.Approach;
            Steer(centre - axis * (LeadIn + 10f), 7f);
            return;
        }

        // Behind the berth: chase a point on its axis a little ahead, which brings the ship onto
        // the axis in a smooth curve, slowing as the berth nears.
        phase = Phase.Enter;
        // The rudder bites with the square of the speed, so keep way on until the last metres.
        float look = MathX.Clamp(MathF.Abs(across) * 1.2f + 20f, 20f, 55f);
        var aim = centre + axis * (along + look);
        float wanted = -along > 90f ? 9f : MathX.Clamp(-along / 5f, 2.5f, 6f);
        Steer(aim, wanted);
    }

    const float LeadIn = 50f;

    /// <summary>Bow first into a swimmer with the throttle released, so it climbs aboard instead of being run down.</summary>
    void Rescue(string name)
    {
        var o = Find(name);
        if (o == null) return;
        var t = boat!.Transform;
        var fwd = Flat(t.Forward);
        var bow = new Vector2(t.Position.X, t.Position.Z) + fwd * (boat.size.Z / 2f);
        var at = new Vector2(o.Transform.Position.X, o.Transform.Position.Z);
        float gap = Vector2.Distance(bow, at);
        if (gap > 30f) { Steer(at, 7f); return; }
        var v3 = boat.Body?.Velocity ?? Vector3.Zero;
        float ahead = Vector2.Dot(new Vector2(v3.X, v3.Z), fwd);
        float err = MathX.DeltaAngle(Heading(fwd), Heading(at - new Vector2(t.Position.X, t.Position.Z)));
        int turn = MathF.Abs(err) > 4f ? Math.Sign(err) : 0;
        if (MathF.Abs(err) > 100f && gap < 20f) { Hold(gap > 7f ? -1 : 0, 0); return; }
        float wanted = MathX.Clamp(gap / 5f, 1.2f, 4f);
        // Full throttle either way is what runs a swimmer down; near one, only coast.
        int thr = gap < 7f ? 0 : ahead < wanted - 0.3f ? 1 : ahead > wanted + 1f ? -1 : 0;
        Hold(thr, turn);
    }

    static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z) + new Vector2(1e-6f, 0f));

    /// <summary>Heads for a point at about the wanted speed, backing off a wall it is pressed against.</summary>
    void Steer(Vector2 target, float cruise)
    {
        var t = boat!.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var fwd = Flat(t.Forward);
        var v3 = boat.Body?.Velocity ?? Vector3.Zero;
        float ahead = Vector2.Dot(new Vector2(v3.X, v3.Z), fwd);
        var to = target - pos;
        float dist = to.Length();
        float err = MathX.DeltaAngle(Heading(fwd), Heading(to));

        // Pressed against a quay: back off for a moment, turning away.
        if (backingOff > 0f)
        {
            backingOff -= Time.DeltaTime;
            Hold(-1, -Math.Sign(err));
            return;
        }
        stuckFor = boat.motor > 0f && MathF.Abs(ahead) < 0.4f ? stuckFor + Time.DeltaTime : 0f;
        if (stuckFor > 1.5f) { stuckFor = 0f; backingOff = 3f; }

        reverseCooldown -= Time.DeltaTime;
        if (!reversing && MathF.Abs(err) > 110f && reverseCooldown <= 0f) { reversing = true; reverseFor = 0f; }
        if (reversing && (MathF.Abs(err) < 60f || (reverseFor += Time.DeltaTime) > 6f)) { reversing = false; reverseCooldown = 8f; }
        if (reversing)
        {
            // Astern the propeller's side force swings the bow the other way.
            Hold(-1, -Math.Sign(err));
            return;
        }

        float wanted = cruise;
        if (MathF.Abs(err) > 45f) wanted = MathF.Min(wanted, 4.5f);
        int thr = ahead < wanted - 0.3f ? 1 : ahead > wanted + 1.5f ? -1 : 0;
        if (steering == 0 && MathF.Abs(err) > 5f) steering = Math.Sign(err);
        else if (steering != 0 && (MathF.Abs(err) < 1.5f || Math.Sign(err) != steering)) steering = 0;
        Hold(thr, steering);
    }

    static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;

    void Hold(int throttle, int turn)
    {
        // Every release handler zeroes its input whatever else is held, so let go before pressing.
        Release(race, throttle > 0); Release(brake, throttle < 0); Release(right, turn > 0); Release(left, turn < 0);
        Press(race, throttle > 0); Press(brake, throttle < 0); Press(right, turn > 0); Press(left, turn < 0);
    }

    static void Release(Button? b, bool keep)
    {
        if (b != null && !keep && b.IsHeld) b.Release(click: true);
    }

    static void Press(Button? b, bool down)
    {
        if (b != null && down && !b.IsHeld) b.Press();
    }

    void Report()
    {
        if (GameLaunch.Result != null || director == null) return;
        bool done = (director.missionCompleted && Find("Level Completed") != null) || (director.gameOver && Find("Game Over") != null);
        if (!done || Time.TimeScale != 0f) return;
        string outcome = director.missionCompleted ? "completed" : director.reason?.Content ?? "failed";
        GameLaunch.Result = new AutopilotResult(Prefs.GetInt(PrefKeys.LevelNumber), outcome, MathF.Max(0f, director.gameTime),
            director.gameplayScore, director.playerHealth, Time.FrameCount);
    }
}
