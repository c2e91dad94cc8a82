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
    sealed record Leg(Dock Dock, Func<bool> Done);

    enum Phase { Approach, Enter, Hold }

    readonly List<Leg> legs = new();
    SwimmerBehavior? chased;
    float chaseHeading;
    gameManager? director;
    BoatController? boat;
    Button? race, brake, left, right, play;
    int leg;
    Phase phase;
    float briefingTime;
    int steering;
    bool reversing;
    float stuckFor, backingOff;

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
        for (int k = 0; k < level.Pickups.Length; k++)
        {
            var dock = Scene.FindIncludingInactive($"Pickup {number}.{k + 1}")?.GetComponent<DockPoints>();
            // Stay until the dock's shot is over, so its passengers have boarded.
            legs.Add(new Leg(level.Pickups[k], () => dock == null || (dock.isTimeUp && director?.isParked != true)));
        }
        var final = Scene.FindIncludingInactive($"Destination {number}")?.GetComponent<FinalPoint>();
        legs.Add(new Leg(level.Destination, () => final == null || final.isTimeUp));
    }

    /// <summary>Rescues still needed after the docks yet to visit; an extra one would spoil the objective.</summary>
    int RescuesNeeded() => director == null ? 0 : director.pickupParking - director.parkingCounter - Math.Max(0, legs.Count - 1 - leg);

    SwimmerBehavior? NearestSwimmer()
    {
        SwimmerBehavior? best = null;
        float bestD = float.MaxValue;
        foreach (var s in Scene.FindComponents<SwimmerBehavior>())
        {
            if (s.isRode || !s.IsActiveAndEnabled) continue;
            float d = Vector3.Distance(s.Transform.Position, boat!.Transform.Position);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>True when a swimmer is within a metre and a half of the hull, where a touch may come any moment.</summary>
    bool SwimmerAlongside()
    {
        foreach (var s in Scene.FindComponents<SwimmerBehavior>())
        {
            if (s.isRode || !s.IsActiveAndEnabled) continue;
            var local = boat!.Transform.InverseTransformPoint(s.Transform.Position);
            if (MathF.Abs(local.X) < boat.size.X / 2f + 1.5f && MathF.Abs(local.Z) < boat.size.Z / 2f + 1.5f) return true;
        }
        return false;
    }

    /// <summary>
    /// Heads for a swimmer as for a dock lying along the line it was first seen on, centred on
    /// where it swims now; the throttle is let go in the last metres (see <see cref="Hold"/>).
    /// </summary>
    void Chase(SwimmerBehavior s)
    {
        var at = s.Transform.Position;
        if (chased != s)
        {
            chased = s;
            var to = at - boat!.Transform.Position;
            chaseHeading = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
            phase = Phase.Approach;
        }
        Drive(new Dock(at.X, at.Z, chaseHeading, Array.Empty<Passenger>()));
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
        if (legs[leg].Done()) { leg++; phase = Phase.Approach; return; }
        var swimmer = leg == legs.Count - 1 && RescuesNeeded() > 0 ? NearestSwimmer() : null;
        if (swimmer != null) Chase(swimmer);
        else Drive(legs[leg].Dock);
        if (Trace && Time.FrameCount % 60 == 0)
        {
            var p = boat.Transform.Position;
            Log($"autopilot: t={Time.Time:0.0} leg={leg} phase={phase} pos=({p.X:0.0},{p.Z:0.0}) heading={boat.Transform.EulerAngles.Y:0} speed={boat.boatSpeed:0.0} reversing={reversing} parked={director.parkingCounter} motor={boat.motor} steer={boat.steer} race={race?.IsHeld} sub={boat.Submersion(boat.Transform.Position.Y, 0f):0.00} y={boat.Transform.Position.Y:0.00} up={boat.Transform.Up.Y:0.000}");
        }
    }

    static readonly bool Trace = Environment.GetEnvironmentVariable("HARBOUR_FERRY_AUTOPILOT_TRACE") == "1";

    void Drive(Dock dock)
    {
        var t = boat!.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var fwd3 = t.Forward;
        var fwd = Vector2.Normalize(new Vector2(fwd3.X, fwd3.Z) + new Vector2(1e-6f, 0f));
        var v3 = boat.Body?.Velocity ?? Vector3.Zero;
        float ahead = Vector2.Dot(new Vector2(v3.X, v3.Z), fwd);
        var axis = new Vector2(MathF.Sin(dock.Heading * MathX.Deg2Rad), MathF.Cos(dock.Heading * MathX.Deg2Rad));
        var centre = new Vector2(dock.X, dock.Z);
        var approach = centre - axis * 34f;

        // Where the ship sits in the zone's own frame: along the parking axis and across it.
        var rel = pos - centre;
        float along = Vector2.Dot(rel, axis), across = Vector2.Dot(rel, new Vector2(axis.Y, -axis.X));
        bool inZone = MathF.Abs(along) < dock.Length / 2f - 3f && MathF.Abs(across) < dock.Width / 2f - 1.2f;

        if (phase == Phase.Approach && (Vector2.Distance(pos, approach) < 10f || (along > -30f && along < 0f && MathF.Abs(across) < 4f)))
            phase = Phase.Enter;
        if (phase == Phase.Enter && inZone) phase = Phase.Hold;
        if (phase == Phase.Hold && !inZone && MathF.Abs(along) > dock.Length / 2f) phase = Phase.Enter;

        if (phase == Phase.Hold)
        {
            // Stop dead and wait for the dock to count.
            int throttle = ahead > 0.25f ? -1 : ahead < -0.25f ? 1 : 0;
            Hold(throttle, 0);
            return;
        }

        // Aim for the approach point, then for a point just past the zone's centre along its axis,
        // pulling back onto the axis when off it.
        Vector2 target = phase == Phase.Approach ? approach : centre + axis * 3f - new Vector2(axis.Y, -axis.X) * across * 0.6f;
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

        if (!reversing && MathF.Abs(err) > 110f && dist < 70f) reversing = true;
        if (reversing && MathF.Abs(err) < 55f) reversing = false;
        if (reversing)
        {
            // Astern the propeller's side force swings the bow the other way.
            Hold(-1, -Math.Sign(err));
            return;
        }

        float wanted = phase == Phase.Approach ? 9f : MathX.Clamp(dist / 5f, 2f, 4.5f);
        if (MathF.Abs(err) > 45f) wanted = MathF.Min(wanted, 4.5f);
        int thr = ahead < wanted - 0.3f ? 1 : ahead > wanted + 1.5f ? -1 : 0;
        if (steering == 0 && MathF.Abs(err) > 5f) steering = Math.Sign(err);
        else if (steering != 0 && (MathF.Abs(err) < 1.5f || Math.Sign(err) != steering)) steering = 0;
        Hold(thr, steering);
    }

    static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;

    void Hold(int throttle, int turn)
    {
        // A swimmer touched with the throttle held costs points instead of counting a rescue.
        if (throttle != 0 && RescuesNeeded() > 0 && SwimmerAlongside()) throttle = 0;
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
