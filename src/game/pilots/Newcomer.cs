using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Pilots;

/// <summary>
/// Plays the current level the way a first-time player at the keyboard would: it follows the
/// level's guide route from stop to stop, but sees and reacts late, lets go of keys a little
/// early or late, and knows only full throttle, nothing or full astern. Its slips come from a
/// seed, so a run can be repeated. Like the autopilot it only presses the on-screen buttons and
/// records the outcome in <see cref="GameLaunch.Result"/>.
/// </summary>
public sealed class Newcomer : Component
{
    enum Goal { Pass, Park, Rescue }

    sealed record Leg(Goal Goal, Vector2 At, Dock? Dock, Func<bool> Done, SceneObject? Swimmer);

    readonly List<Leg> legs = new();
    gameManager? director;
    BoatController? boat;
    PilotHands hands = null!;
    GiveWay? giveWay;
    Rng rng = new();
    int leg;
    float briefingTime, clock;

    // What the hands do lags what the eyes decided by a reaction time, drawn afresh for each change.
    readonly Queue<(float At, int Throttle, int Turn)> pending = new();
    (int Throttle, int Turn) decided, held;
    // A newcomer starts to turn only once the bow is well off, and lets go a little late or early.
    float turnStartsAt, turnStopsAt;
    float cruise;
    float stuckFor, backingOff;
    // A swimmer kept off the beam: how long so, and how long left to back away before coming in again.
    float besideFor, standingOff;
    // The berth just left, while the ship still lies between piers with its next stop astern.
    Dock? leaving;
    float leavingFor;
    bool backingOut;
    Vector2 aim;
    // A swimmer still in the water lies close along the hull, and how far ahead of the hull's centre.
    bool swimmerClose;
    float swimmerAhead;
    int backingTurn;
    // Lined up astern of the berth and running in along it.
    bool lined;
    const float LineUp = 28f;

    // What a player sees of the harbour: the outline of each solid, for steering round what is in the way.
    HarbourOutline solids = new();

    public int LegIndex => leg;
    public int Legs => legs.Count;

    protected internal override void Start()
    {
        rng = new Rng(0xC0FFEEUL + (ulong)(uint)GameLaunch.Seed * 0x9E3779B97F4A7C15UL);
        director = Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        boat = Find("Player")?.GetComponent<BoatController>();
        hands = new PilotHands(Scene);
        giveWay = new GiveWay(Scene, boat);
        cruise = rng.Range(5.5f, 8.5f);
        NewTurnHabits();
        int number = Prefs.GetInt(PrefKeys.LevelNumber);
        var level = Levels.Get(number);
        if (level == null) { Log($"newcomer: level {number} has no stops to visit"); return; }
        Plan(level, number);
        solids = HarbourOutline.Shared(Scene);
    }

    /// <summary>The route's points in order, each read as a dock to park at, a swimmer to pick up or a way point.</summary>
    void Plan(Level level, int number)
    {
        var group = director?.LevelWiseParkingPoints is { } g && number - 1 < g.Length ? g[number - 1] : null;
        var pickups = new List<DockPoints?>();
        for (int k = 0; k < level.Pickups.Length; k++)
            pickups.Add(Scene.FindIncludingInactive($"Pickup {number}.{k + 1}")?.GetComponent<DockPoints>());
        var final = Scene.FindIncludingInactive($"Destination {number}")?.GetComponent<FinalPoint>();
        bool Near((float X, float Z) p, float x, float z, float within) => MathF.Abs(p.X - x) < within && MathF.Abs(p.Z - z) < within;

        foreach (var p in level.Route)
        {
            var at = new Vector2(p.X, p.Z);
            int k = Array.FindIndex(level.Pickups, d => Near(p, d.X, d.Z, 1f));
            // A pickup's ship outline lies beside its people, off the berth's way in.
            if (k >= 0) { var dock = pickups[k]; legs.Add(new Leg(Goal.Park, level.Pickups[k].LieAt, level.Pickups[k], () => dock == null || dock.isTimeUp, null)); continue; }
            if (Near(p, level.Destination.X, level.Destination.Z, 1f)) { legs.Add(new Leg(Goal.Park, at, level.Destination, () => final == null || final.isTimeUp, null)); continue; }
            int s = Array.FindIndex(level.Swimmers, w => Vector2.Distance(Centre(w.Loop), at) < 8f);
            if (s >= 0)
            {
                var swimmer = group?.Transform.FindChild(level.Swimmers[s].Name)?.SceneObject;
                var behaviour = swimmer?.GetComponent<SwimmerBehavior>();
                legs.Add(new Leg(Goal.Rescue, at, null, () => behaviour == null || behaviour.isRode, swimmer));
                continue;
            }
            legs.Add(new Leg(Goal.Pass, at, null, () => false, null));
        }
        // A route that leaves out a stop still has to reach it: append what is missing.
        for (int k = 0; k < level.Pickups.Length; k++)
            if (!legs.Exists(l => l.Dock == level.Pickups[k]))
            {
                var dock = pickups[k];
                legs.Insert(Math.Max(0, legs.Count - 1), new Leg(Goal.Park, new Vector2(level.Pickups[k].X, level.Pickups[k].Z), level.Pickups[k], () => dock == null || dock.isTimeUp, null));
            }
        if (!legs.Exists(l => l.Dock == level.Destination))
            legs.Add(new Leg(Goal.Park, new Vector2(level.Destination.X, level.Destination.Z), level.Destination, () => final == null || final.isTimeUp, null));
    }

    static Vector2 Centre((float X, float Z)[] loop)
    {
        var c = Vector2.Zero;
        foreach (var (x, z) in loop) c += new Vector2(x, z);
        return loop.Length > 0 ? c / loop.Length : c;
    }

    void NewTurnHabits()
    {
        turnStartsAt = rng.Range(6f, 16f);
        turnStopsAt = rng.Range(1f, 6f);
    }

    protected internal override void FrameStep()
    {
        if (director == null || boat == null) return;
        clock += Time.DeltaTime;
        Report();
        if (director.gameOver || director.missionCompleted) { Hold(0, 0); return; }
        if (!director.shouldStart)
        {
            // Reads the briefing to the end, give or take, then presses play.
            if (hands.Play is { IsActiveAndEnabled: true } play && (briefingTime += Time.DeltaTime) > 3f + rng.Range(0f, 0.05f) * 20f) play.Click();
            return;
        }
        if (director.isParked || director.stopTimer) { Hold(0, 0); pending.Clear(); decided = held = (0, 0); return; }
        while (leg < legs.Count && legs[leg].Done())
        {
            if (Trace) Log($"newcomer: leg {leg} {legs[leg].Goal} done at t={Time.Time:0.0}, {director.gameTime:0.0} s left");
            if (legs[leg].Dock is { } left) { leaving = left; leavingFor = 0f; backingOut = false; }
            leg++; lined = false; besideFor = standingOff = 0f; NewTurnHabits();
        }
        if (leg >= legs.Count) { Decide(0, 0); Act(); return; }
        Drive(legs[leg]);
        Act();
        if (Trace && Time.FrameCount % 60 == 0)
        {
            var p = boat.Transform.Position;
            Log($"newcomer: t={Time.Time:0.0} leg={leg}/{legs.Count} {legs[Math.Min(leg, legs.Count - 1)].Goal} pos=({p.X:0.0},{p.Z:0.0}) heading={boat.Transform.EulerAngles.Y:0} speed={boat.boatSpeed:0.0} held={held} backing={backingOff:0.0} aim=({aim.X:0},{aim.Y:0}) lined={lined}");
        }
    }

    static readonly bool Trace = Environment.GetEnvironmentVariable("HARBOUR_FERRY_AUTOPILOT_TRACE") == "1";

    void Drive(Leg goal)
    {
        var t = boat!.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var f = t.Forward;
        var fwd = Vector2.Normalize(new Vector2(f.X, f.Z) + new Vector2(1e-6f, 0f));
        var v3 = boat.Body?.Velocity ?? Vector3.Zero;
        float ahead = Vector2.Dot(new Vector2(v3.X, v3.Z), fwd);

        swimmerClose = false;
        foreach (var l in legs)
        {
            if (l.Swimmer == null || l.Done()) continue;
            var w = new Vector2(l.Swimmer.Transform.Position.X, l.Swimmer.Transform.Position.Z) - pos;
            float lon = Vector2.Dot(w, fwd), lat = fwd.Y * w.X - fwd.X * w.Y;
            if (MathF.Abs(lat) < 6f && lon > -10f && lon < 12f) { swimmerClose = true; swimmerAhead = lon; }
        }

        var target = goal.At;
        if (goal.Dock is { } berth)
        {
            // The berth drawn in the outline shows which way to lie: come in along it from astern of it.
            var axis = new Vector2(MathF.Sin(berth.Heading * MathX.Deg2Rad), MathF.Cos(berth.Heading * MathX.Deg2Rad));
            var rel = pos - goal.At;
            float along = Vector2.Dot(rel, axis), across = Vector2.Dot(rel, new Vector2(axis.Y, -axis.X));
            if (!lined && Vector2.Distance(pos, goal.At - axis * LineUp) < 12f) lined = true;
            if (!lined && along < -8f && along > -LineUp - 10f && MathF.Abs(across) < 5f) lined = true;
            if (lined && (along < -LineUp - 20f || MathF.Abs(across) > 14f)) lined = false;
            target = lined ? goal.At + axis * 2f - new Vector2(axis.Y, -axis.X) * across * 0.5f : goal.At - axis * LineUp;
        }
        if (goal.Goal == Goal.Rescue && goal.Swimmer != null)
            target = new Vector2(goal.Swimmer.Transform.Position.X, goal.Swimmer.Transform.Position.Z);
        float dist = goal.Dock != null && !lined ? Vector2.Distance(target, pos) + LineUp : Vector2.Distance(target, pos);
        // Lined up on a berth it runs in along the line; the piers either side of it are meant to be close.
        var to = (lined ? target : solids.Around(pos, target)) - pos;
        aim = pos + to;
        float err = MathX.DeltaAngle(Heading(fwd), Heading(to));

        if (goal.Goal == Goal.Pass && dist < 18f)
        {
            if (Trace) Log($"newcomer: leg {leg} Pass done at t={Time.Time:0.0}, {director!.gameTime:0.0} s left");
            leg++; besideFor = standingOff = 0f; NewTurnHabits(); return;
        }

        // Bow in to a pocket between piers with the next stop astern: back straight out before
        // turning, as a player soon learns at the marina, or the hull only swings into a pier.
        if (leaving is { } berth0)
        {
            leavingFor += Time.DeltaTime;
            // Once hemmed in, it keeps backing until there is room to swing round.
            if (leavingFor > 15f || MathF.Abs(err) < 90f || (!backingOut && !solids.Hemmed(pos, fwd)) || (backingOut && solids.RoomToTurn(pos)))
            {
                if (Trace) Log($"newcomer: leaving after {leavingFor:0.0} s, backed {backingOut}, err {err:0}, hemmed {solids.Hemmed(pos, fwd)}, room {solids.RoomToTurn(pos)}");
                leaving = null; backingOut = false;
            }
            else
            {
                // Astern the helm works the other way: wheel to the side the bow has swung to.
                float off = MathX.DeltaAngle(berth0.Heading, Heading(fwd));
                backingOut = true;
                Decide(-1, MathF.Abs(off) > 8f ? Math.Sign(off) : 0);
                return;
            }
        }

        // Pressed against something: back off a while, wheel over the other way, then try again.
        if (backingOff > 0f)
        {
            backingOff -= Time.DeltaTime;
            Decide(-1, backingTurn);
            return;
        }
        bool pushing = held.Throttle != 0 && MathF.Abs(ahead) < 0.35f;
        stuckFor = pushing ? stuckFor + Time.DeltaTime : 0f;
        if (stuckFor > rng.Range(1.5f, 3f))
        {
            stuckFor = 0f;
            backingOff = rng.Range(2f, 3.5f);
            backingTurn = err > 0f ? -1 : 1;
            if (held.Throttle < 0) { backingOff *= 0.7f; Decide(1, -backingTurn); return; }
        }

        float wanted = cruise;
        bool parking = goal.Goal == Goal.Park && goal.Dock != null;
        if (parking)
        {
            var dock = goal.Dock!;
            // Inside the outline it sees on the water: stop and sit it out, nudging back if it drifts off.
            var axis = new Vector2(MathF.Sin(dock.Heading * MathX.Deg2Rad), MathF.Cos(dock.Heading * MathX.Deg2Rad));
            var rel = pos - goal.At;
            bool inside = dock.Trigger == null
                ? MathF.Abs(Vector2.Dot(rel, axis)) < dock.Length / 2f && MathF.Abs(Vector2.Dot(rel, new Vector2(axis.Y, -axis.X))) < dock.Width / 2f
                // A pickup counts only by the box beside its people: bring the ship's middle into it.
                : dock.Overlap(pos, Heading(fwd), new Vector2(ShipAssembly.MiddleSize.X, ShipAssembly.MiddleSize.Z)) > 0.3f;
            if (inside)
            {
                int stop = ahead > 0.3f ? -1 : ahead < -0.3f ? 1 : 0;
                Decide(stop, 0);
                return;
            }
            // Slow well before the turn onto the berth's line: at cruising speed the turn runs wide
            // across the line, and the ship ends up circling the pier instead of coming in along it.
            float toLine = Vector2.Distance(pos, goal.At - axis * LineUp);
            wanted = lined ? (dist < 15f ? 1.5f : dist < 35f ? 3f : 4f) : toLine < 35f ? 3.5f : cruise;
        }
        else if (goal.Goal == Goal.Rescue)
        {
            // Circling a swimmer that stays off the beam never brings the bow onto it: let go,
            // back away straight until there is room, then come in again slowly, bow on.
            if (standingOff > 0f)
            {
                standingOff -= Time.DeltaTime;
                if (dist > 24f) standingOff = 0f;
                Decide(-1, 0);
                return;
            }
            besideFor = dist < 20f && MathF.Abs(err) > 45f ? besideFor + Time.DeltaTime : 0f;
            if (besideFor > rng.Range(2f, 4f)) { besideFor = 0f; standingOff = rng.Range(4f, 7f); Decide(0, 0); return; }
            // Coast into the swimmer: only a ship with the throttle off picks one up.
            wanted = dist < 30f ? 2.5f : cruise;
            if (dist < 14f && MathF.Abs(err) < 30f) { Decide(ahead > 3f && dist > 9f ? -1 : 0, Steer(err)); return; }
        }
        if (MathF.Abs(err) > 70f) wanted = MathF.Min(wanted, dist < 30f ? 1.5f : 3f);

        int throttle = ahead < wanted - 0.5f ? 1 : ahead > wanted + 1.5f ? -1 : held.Throttle > 0 && ahead < wanted ? 1 : 0;
        // Facing away from something close ahead of the stern: back round instead of circling.
        if (MathF.Abs(err) > 100f && dist < 25f) { Decide(-1, err > 0f ? -1 : 1); return; }
        int turn = Steer(err);
        // She answers the wheel only under power: a real turn is made with the throttle on.
        if (throttle == 0 && turn != 0 && MathF.Abs(err) > 30f && ahead < wanted + 2f) throttle = 1;
        Decide(throttle, turn);
    }

    int Steer(float err)
    {
        int turn = decided.Turn;
        if (turn == 0 && MathF.Abs(err) > turnStartsAt) turn = Math.Sign(err);
        else if (turn != 0 && (MathF.Abs(err) < turnStopsAt || Math.Sign(err) != turn)) { turn = 0; NewTurnHabits(); }
        return turn;
    }

    static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;

    /// <summary>What the eyes decided; the hands follow after a reaction time.</summary>
    void Decide(int throttle, int turn)
    {
        // A swimmer right by the hull: hands off the throttle, except to back away from one ahead
        // or pull away from one well astern; a touch under power only hurts it.
        if (swimmerClose && !(throttle < 0 && swimmerAhead > 2f) && !(throttle > 0 && swimmerAhead < -8f)) throttle = 0;
        if ((throttle, turn) == decided) return;
        decided = (throttle, turn);
        pending.Enqueue((clock + rng.Range(0.25f, 0.7f), throttle, turn));
    }

    void Act()
    {
        while (pending.Count > 0 && pending.Peek().At <= clock)
        {
            var (_, throttle, turn) = pending.Dequeue();
            held = (throttle, turn);
        }
        Hold(held.Throttle, held.Turn);
    }

    void Hold(int throttle, int turn)
    {
        hands.Hold(giveWay?.Throttle(throttle) ?? throttle, turn);
    }

    void Report() => PilotHands.Report(this, director);
}
