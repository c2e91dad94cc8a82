using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Game.Tests.GamePlay;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Ship;

/// <summary>
/// The ferry as the gameplay scene builds it, alone in open water south of the harbour, driven
/// through its two inputs the way the buttons set them (full or nothing).
/// </summary>
sealed class HandlingTrial
{
    readonly GamePlayRig rig;
    public readonly BoatController Boat;
    public readonly RigidBody Body;
    readonly Transform ship;

    public HandlingTrial(Action<BoatController>? tune = null)
    {
        rig = new GamePlayRig().AfterMainMenu();
        rig.Load(1);
        var player = rig.Object("Player");
        ship = player.Transform;
        Boat = player.GetComponent<BoatController>()!;
        Body = player.GetComponent<RigidBody>()!;
        tune?.Invoke(Boat);
        rig.Frames(2);
        Place(0f, Vector3.Zero);
    }

    /// <summary>Puts the ship far out in open water heading east, moving ahead at this speed.</summary>
    public void Place(float speed, Vector3 at)
    {
        ship.Position = new Vector3(-300f, 0f, -350f) + at;
        ship.Rotation = MathX.Euler(0f, 90f, 0f);
        Body.Velocity = ship.Forward * speed;
        Body.AngularVelocity = Vector3.Zero;
        Boat.motor = 0f;
        Boat.steer = 0f;
        rig.Frames(1);
    }

    public float Ahead => Vector3.Dot(Body.Velocity, ship.Forward);
    public float Heading => MathF.Atan2(ship.Forward.X, ship.Forward.Z) * MathX.Rad2Deg;
    public Vector3 Position => ship.Position;
    public float UpY => ship.Up.Y;

    public void Step() => rig.Frames(1);
    public const float Dt = GamePlayRig.Frame;

    /// <summary>Full ahead from rest for 45 s: the speed it settles at, m/s.</summary>
    public float TopSpeed()
    {
        Place(0f, Vector3.Zero);
        Boat.motor = 1f;
        for (int i = 0; i < (int)(45f / Dt); i++) Step();
        return Ahead;
    }

    /// <summary>Full ahead and full rudder from a steady run at this speed: seconds to turn 90°.</summary>
    public float TimeToQuarterTurn(float speed, float rudder = 1f)
    {
        Place(speed, Vector3.Zero);
        Boat.motor = 1f;
        Boat.steer = rudder;
        float turned = 0f, last = Heading, t = 0f;
        while (MathF.Abs(turned) < 90f && t < 30f)
        {
            Step();
            t += Dt;
            turned += MathX.DeltaAngle(last, Heading);
            last = Heading;
        }
        return t;
    }

    /// <summary>
    /// Full ahead and full rudder for 3 s from a run at this speed, then the rudder centred: degrees the
    /// bow swings on, and the seconds until it turns slower than 1°/s.
    /// </summary>
    public (float Degrees, float Seconds) SwingAfterCentring(float speed)
    {
        Place(speed, Vector3.Zero);
        Boat.motor = 1f;
        Boat.steer = 1f;
        for (int i = 0; i < (int)(3f / Dt); i++) Step();
        Boat.steer = 0f;
        float swing = 0f, last = Heading, t = 0f;
        while (t < 20f)
        {
            Step();
            t += Dt;
            float d = MathX.DeltaAngle(last, Heading);
            last = Heading;
            swing += d;
            if (MathF.Abs(d) / Dt < 1f) break;
        }
        return (swing, t);
    }

    /// <summary>Full astern from a steady run at this speed until the ship stops: metres run on, seconds.</summary>
    public (float Metres, float Seconds) Stopping(float speed)
    {
        Place(speed, Vector3.Zero);
        var from = Position;
        Boat.motor = -1f;
        float t = 0f;
        while (Ahead > 0f && t < 60f) { Step(); t += Dt; }
        return (Vector3.Distance(from, Position), t);
    }
}
