using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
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
    sealed record Leg(Vector2[] Via, Dock? Dock, string? Swimmer, Func<bool> Done)
    {
        /// <summary>The dock the ship lies in when the leg begins; it backs out of it first.</summary>
        public Dock? From { get; init; }
    }

    enum Phase { Approach, Enter, Hold, Backout }

    readonly List<Leg> legs = new();
    gameManager? director;
    BoatController? boat;
    PilotHands hands = null!;
    GiveWay? giveWay;
    // Every level's swimmers, gathered at the first question: the last leg asks about them every frame.
    List<SwimmerBehavior>? swimmers;
    int leg, via;
    Phase phase;
    float briefingTime;
    int steering;
    bool reversing;
    float stuckFor, backingOff, reverseFor, reverseCooldown, departFor, detour;
    int detourSide = 1;
    bool departed;

    public int LegIndex => leg;

    protected internal override void Start()
    {
        director = Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        boat = Find("Player")?.GetComponent<BoatController>();
        hands = new PilotHands(Scene);
        giveWay = new GiveWay(Scene, boat);
        int number = Prefs.GetInt(PrefKeys.LevelNumber);
        var level = Levels.Get(number);
        if (level == null) { Log($"autopilot: level {number} has no stops to visit"); return; }
        Dock? from = null;
        foreach (var l in Plan(level, number))
        {
            legs.Add(l with { From = from, Via = l.Dock == null ? l.Via : l.Via.Concat(LeadInPoints(l.Dock)).ToArray() });
            from = l.Dock;
        }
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
            // Stay until the dock's shot is over, so its passengers have boarded.
            stops.Add((new Vector2(d.X, d.Z), v => new Leg(v, d, null, () => dock == null || (dock.isTimeUp && director?.isParked != true))));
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
                // A berth's guide point is for eyes; the dock's own lead-in serves the autopilot better.
                if (DockAt(level, stops[hit].At) is { } d) pending.RemoveAll(q => Vector2.Distance(q, new Vector2(d.X, d.Z) - Axis(d) * Berths.LeadIn) < 0.5f);
                yield return stops[hit].Make(pending.ToArray());
                stops.RemoveAt(hit);
                pending.Clear();
            }
            else if (Vector2.Distance(p, new Vector2(dest.X, dest.Z)) >= 2f) pending.Add(p);
        }
        foreach (var s in stops) yield return s.Make(Array.Empty<Vector2>());
        pending.RemoveAll(q => Vector2.Distance(q, new Vector2(dest.X, dest.Z) - Axis(dest) * Berths.LeadIn) < 0.5f);
        yield return new Leg(pending.ToArray(), dest, null, () => final == null || final.isTimeUp);
    }

    static Dock? DockAt(Level level, Vector2 at) => Array.Find(level.Pickups, d => Vector2.Distance(new Vector2(d.X, d.Z), at) < 2f);

    /// <summary>Two points out on a dock's axis, so the ship comes in already lined up.</summary>
    public static Vector2[] LeadInPoints(Dock d)
    {
        var axis = Axis(d);
        var centre = new Vector2(d.X, d.Z);
        return new[] { centre - axis * FarLeadIn, centre - axis * NearLeadIn };
    }

    /// <summary>How far astern of a dock the ship backs out before it turns for the next stop.</summary>
    public const float BackOut = 18f;
    const float FarLeadIn = 60f, NearLeadIn = 40f;

    static Vector2 Axis(Dock d) => new(MathF.Sin(d.Heading * MathX.Deg2Rad), MathF.Cos(d.Heading * MathX.Deg2Rad));

    /// <summary>
    /// A waypoint counts once the ship is near it; a dock's lead-in point also once the ship is
    /// already on the dock's axis nearer in, so it never turns back for it.
    /// </summary>
    static bool Reached(Leg l, int i, Vector2 pos, float heading)
    {
        bool leadIn = l.Dock != null && i >= l.Via.Length - 2;
        if (Vector2.Distance(pos, l.Via[i]) < (leadIn ? 12f : 20f)) return true;
        if (!leadIn) return false;
        var axis = Axis(l.Dock!);
        var centre = new Vector2(l.Dock!.X, l.Dock.Z);
        float along = Vector2.Dot(pos - centre, axis), across = Vector2.Dot(pos - centre, new Vector2(axis.Y, -axis.X));
        if (along < 0f && along > Vector2.Dot(l.Via[i] - centre, axis) + 5f && MathF.Abs(across) < 12f) return true;
        // Already coming in along the axis: the final approach can take over from here.
        return along < -12f && MathF.Abs(across) < 0.3f * (-along - 12f) + 3.5f && MathF.Abs(MathX.DeltaAngle(l.Dock.Heading, heading)) < 40f;
    }

    SwimmerBehavior? SwimmerNamed(string name) => Find(name)?.GetComponent<SwimmerBehavior>();

    bool Rescued(string name) => SwimmerNamed(name)?.isRode ?? true;

    List<SwimmerBehavior> Swimmers() => swimmers ??= Scene.FindComponents<SwimmerBehavior>(includeInactive: true).ToList();

    SwimmerBehavior? NearestFreeSwimmer()
    {
        SwimmerBehavior? best = null;
        float bestD = float.MaxValue;
        foreach (var s in Swimmers())
        {
            if (s.isRode || !s.IsActiveAndEnabled) continue;
            float d = Vector3.Distance(s.Transform.Position, boat!.Transform.Position);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>A swimmer within a metre and a half of the hull, where a touch may come any moment: where it lies along the hull, or null.</summary>
    float? SwimmerAlongside()
    {
        foreach (var s in Swimmers())
        {
            if (s.isRode || !s.IsActiveAndEnabled) continue;
            var local = boat!.Transform.InverseTransformPoint(s.Transform.Position);
            if (MathF.Abs(local.X) < boat.size.X / 2f + 1.5f && MathF.Abs(local.Z) < boat.size.Z / 2f + 1.5f) return local.Z;
        }
        return null;
    }

    protected internal override void FrameStep()
    {
        if (director == null || boat == null) return;
        Report();
        if (director.gameOver || director.missionCompleted) { Hold(throttle: 0, turn: 0); return; }
        if (!director.shouldStart)
        {
            // Read the briefing for a moment, then press play.
            if (hands.Play is { IsActiveAndEnabled: true } play && (briefingTime += Time.DeltaTime) > 1f) play.Click();
            return;
        }
        if (director.stopTimer || leg >= legs.Count) { Hold(0, 0); return; }
        var current = legs[leg];
        if (Trace && Time.FrameCount % 60 == 0)
        {
            var p = boat.Transform.Position;
            Log($"autopilot: t={Time.Time:0.0} leg={leg} via={via} phase={phase} pos=({p.X:0.0},{p.Z:0.0}) heading={boat.Transform.EulerAngles.Y:0} speed={boat.boatSpeed:0.0} reversing={reversing} parked={director.parkingCounter} motor={boat.motor} steer={boat.steer} race={hands.RaceHeld} sub={boat.Submersion(boat.Transform.Position.Y, 0f):0.00} y={boat.Transform.Position.Y:0.00} up={boat.Transform.Up.Y:0.000}");
        }
        if (current.Done()) { leg++; via = 0; phase = Phase.Approach; reversing = false; departed = false; departFor = 0f; return; }
        var pos = new Vector2(boat.Transform.Position.X, boat.Transform.Position.Z);
        if (current.From != null && !departed) { Depart(current.From, pos); return; }
        float heading = Heading(Flat(boat.Transform.Forward));
        // Pickups still owed on the way to the destination: a swimmer the tour does not name.
        if (leg == legs.Count - 1 && director.parkingCounter < director.pickupParking && NearestFreeSwimmer() is { } extra)
        {
            Rescue(extra.SceneObject.Name);
            return;
        }
        while (via < current.Via.Length && Reached(current, via, pos, heading)) via++;
        // Come up to a dock's lead-in at harbour speed, so the turn onto its axis is short.
        if (via < current.Via.Length) Steer(current.Via[via], current.Dock != null && via >= current.Via.Length - 2 ? 5f : 9f);
        else if (current.Dock != null) Drive(current.Dock);
        else if (current.Swimmer != null) Rescue(current.Swimmer);
    }

    static readonly bool Trace = Environment.GetEnvironmentVariable("HARBOUR_FERRY_AUTOPILOT_TRACE") == "1";

    /// <summary>Straight astern out of the dock just left, holding its heading, before turning anywhere.</summary>
    void Depart(Dock dock, Vector2 pos)
    {
        var axis = Axis(dock);
        float along = Vector2.Dot(pos - new Vector2(dock.X, dock.Z), axis);
        float skew = MathX.DeltaAngle(dock.Heading, Heading(Flat(boat!.Transform.Forward)));
        if (along < -BackOut || (departFor += Time.DeltaTime) > 12f) { departed = true; return; }
        Hold(-1, MathF.Abs(skew) > 4f ? Math.Sign(skew) : 0);
    }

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

        // Where the ship sits in the zone's own frame: along the parking axis and across the line
        // it steers for, which slides from the berth's axis onto the ship's place near the end.
        var lie = dock.LieAt;
        float along = Vector2.Dot(pos - centre, axis);
        Vector2 Line(float at) => Vector2.Lerp(centre, lie, MathX.Clamp((at + 25f) / 20f, 0f, 1f));
        float across = Vector2.Dot(pos - Line(along), side);
        float skew = MathX.DeltaAngle(dock.Heading, Heading(fwd));
        bool inZone = dock.Trigger == null
            ? MathF.Abs(along) < dock.Length / 2f - 3f && MathF.Abs(across) < dock.Width / 2f - 1.2f
            : MathF.Abs(Vector2.Dot(pos - lie, axis)) < dock.Length / 2f - 3f && Touches(dock, pos, fwd);
        bool behind = along < -2f;
        // The ship lines up only slowly, so it must be near the axis well before the berth.
        var staging = centre - axis * (LeadIn + 10f);
        bool inCone = behind && (MathF.Abs(across) < 3.5f + 0.3f * MathF.Max(0f, -along - 12f) && MathF.Abs(skew) < 60f
            || Vector2.Distance(pos, staging) < 25f && MathF.Abs(skew) < 120f)
            // Lined up beside a pickup's box but not yet touching it: ease on in.
            || dock.Trigger != null && MathF.Abs(along) < dock.Length / 2f - 2f && MathF.Abs(across) < 4f && MathF.Abs(skew) < 30f;

        if (inZone) phase = Phase.Hold;
        else if (phase == Phase.Hold && MathF.Abs(along) > dock.Length / 2f) phase = Phase.Enter;
        // In the berth but crooked or past it: back out along the axis and try again.
        if (phase != Phase.Hold && along > -40f && along < dock.Length / 2f + 6f && MathF.Abs(across) < 14f
            && (!behind || !inCone) && (MathF.Abs(skew) > 45f || MathF.Abs(across) > 4f || along > dock.Length / 2f - 2f))
            phase = Phase.Backout;
        if (phase == Phase.Backout && (along < -LeadIn || MathF.Abs(across) > 24f)) phase = Phase.Approach;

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
        if (!inCone)
        {
            // Off the entry cone: head for a point well out on the axis first.
            phase = Phase.Approach;
            Steer(staging, 7f);
            return;
        }

        // In the cone: chase a point on the axis a fixed way ahead, which brings the ship onto
        // it in a smooth curve; the rudder bites with the square of the speed, so keep way on
        // until the last metres.
        phase = Phase.Enter;
        // Beside the box already, a near point turns the hull in towards it.
        float lead = dock.Trigger != null && !behind ? 8f : 30f;
        var aim = Line(along + lead) + axis * (along + lead);
        float wanted = -along > 90f ? 9f : MathX.Clamp(-along / 5f, 2.5f, 6f);
        Steer(aim, wanted);
    }

    const float LeadIn = 60f;

    /// <summary>The hull reaches well into the box that counts it in.</summary>
    bool Touches(Dock dock, Vector2 pos, Vector2 fwd) => dock.Overlap(pos, Heading(fwd), new Vector2(ShipAssembly.MiddleSize.X, ShipAssembly.MiddleSize.Z)) > 0.15f;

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
        // Full throttle either way is what runs a swimmer down: near one, keep only a walking
        // pace on; the hold lets go of the throttle once the swimmer is at the hull.
        int thr = gap < 7f ? (ahead < 1.8f ? 1 : 0) : ahead < wanted - 0.3f ? 1 : ahead > wanted + 1f ? -1 : 0;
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

        // Pressed against something: back off for a moment, then go round it, one side and then the other.
        if (backingOff > 0f)
        {
            backingOff -= Time.DeltaTime;
            Hold(-1, -Math.Sign(err));
            if (backingOff <= 0f) { detour = 5f; detourSide = -detourSide; }
            return;
        }
        if (detour > 0f)
        {
            detour -= Time.DeltaTime;
            err = MathX.DeltaAngle(0f, err + 50f * detourSide);
        }
        stuckFor = boat.motor > 0f && MathF.Abs(ahead) < 0.4f ? stuckFor + Time.DeltaTime : 0f;
        if (stuckFor > 1.5f) { stuckFor = 0f; backingOff = 3f; }

        reverseCooldown -= Time.DeltaTime;
        // The helm turns the ship short enough that going astern pays only for a point right behind.
        if (!reversing && MathF.Abs(err) > 150f && dist < 30f && reverseCooldown <= 0f) { reversing = true; reverseFor = 0f; }
        if (reversing && (MathF.Abs(err) < 60f || (reverseFor += Time.DeltaTime) > 6f)) { reversing = false; reverseCooldown = 8f; }
        if (reversing)
        {
            // Astern the propeller's side force swings the bow the other way.
            Hold(-1, -Math.Sign(err));
            return;
        }

        float wanted = cruise;
        if (MathF.Abs(err) > 45f) wanted = MathF.Min(wanted, 3.5f);
        if (steering == 0 && MathF.Abs(err) > 3f) steering = Math.Sign(err);
        else if (steering != 0 && (MathF.Abs(err) < 1f || Math.Sign(err) != steering)) steering = 0;
        Drive(steering != 0 && MathF.Abs(err) > 8f, ahead, wanted, steering);
    }

    /// <summary>
    /// Holds a speed while yawing one way. Most of the turn comes from the propeller's thrust
    /// pushed sideways by the rudder, so while turning the throttle never rests: it brakes
    /// instead, with the rudder crossed, since thrust astern swings the bow the other way.
    /// </summary>
    void Drive(bool turning, float ahead, float wanted, int yaw)
    {
        int thr = turning ? (ahead < wanted + 0.5f ? 1 : -1) : ahead < wanted - 0.3f ? 1 : ahead > wanted + 1.5f ? -1 : 0;
        Hold(thr, thr < 0 ? -yaw : yaw);
    }

    static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;

    void Hold(int throttle, int turn)
    {
        float speed = (boat!.Body?.Velocity ?? Vector3.Zero).Length();
        stillFor = speed < 0.3f ? stillFor + Time.DeltaTime : 0f;
        // A swimmer touched with the throttle held costs points instead of counting a rescue.
        if (throttle != 0 && SwimmerAlongside() is { } along)
        {
            // Stopped dead with it abeam, the ship cannot turn onto it: run clear along the hull
            // and come at it again from a distance.
            if (stillFor > 2f && retreat == 0) retreat = along > 0f ? -1 : 1;
            throttle = 0;
        }
        if (retreat != 0)
        {
            retreatFor += Time.DeltaTime;
            var near = NearestFreeSwimmer();
            if (near == null || Vector3.Distance(near.Transform.Position, boat.Transform.Position) > 25f || retreatFor > 10f) { retreat = 0; retreatFor = 0f; }
            else { throttle = retreat; turn = 0; }
        }
        hands.Hold(giveWay?.Throttle(throttle) ?? throttle, turn);
    }

    float stillFor;
    /// <summary>Running clear of a swimmer lying abeam: astern (-1) or ahead (1), or 0.</summary>
    int retreat;
    float retreatFor;

    void Report() => PilotHands.Report(this, director);
}
