/*
 * Start looks up the ship and the mission director, and from then on FrameStep decides everything
 * anew each frame from two distances and the director's parking flags. Being near the waypoint is
 * tested before walking, so a passenger already there keeps riding after the ship casts off. The
 * steps themselves come from Walking, the clips from Play.
 */
using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>
/// A passenger who walks aboard: idles until the ship has parked within 20 m, walks to its
/// waypoint at 3 m/s, then stands there riding the ship. It hides itself at the destination.
/// </summary>
public class MovetoWayPoint : Component
{
    public const float Speed = 3f;
    public const float WalkRange = 20f;

    SceneObject? Player;
    public SceneObject?[] wayPoints = [];
    Transform thisTransform = null!;
    public float Stop;
    public float distancefromPlayer;
    public float distance;
    public int wayPointIndex;
    public float rotationSpeed = 3f;
    public bool stopTransform;
    gameManager? manager;

    protected internal override void Start()
    {
        thisTransform = Transform;
        wayPointIndex = 0;
        // Replaces any value set in the scene. TurnAndStep clamps it as a blend factor, so 4 faces
        // the waypoint at once.
        rotationSpeed = 4f;
        stopTransform = false;
        manager = Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        Player = FindWithTag("Player");
        Play(idle: true);
    }

    protected internal override void FrameStep()
    {
        bool arrived = manager != null && manager.destinationParking;
        if (Player != null)
        {
            distancefromPlayer = Vector3.Distance(Player.Transform.Position, thisTransform.Position);
            var point = Walking.PointAt(wayPoints, wayPointIndex);
            // With no usable waypoint the distance is infinite, so the arrival test below fails
            // and the passenger stays put.
            distance = point == null ? float.PositiveInfinity : Vector3.Distance(thisTransform.Position, point.Value);
            if (!arrived)
            {
                if (distance < Stop)
                {
                    Play(idle: true);
                    thisTransform.SetParent(Player.Transform, worldPositionStays: true);
                    Log("Standing Idle");
                }
                else if (point != null && distancefromPlayer <= WalkRange && manager != null && manager.isParked)
                {
                    Play(idle: false);
                    // The step scales with frame time: at 0.02 s it is 3 * 0.02 = 0.06 m.
                    Walking.TurnAndStep(thisTransform, point.Value, rotationSpeed, Speed * Time.DeltaTime);
                    Log("Moving Towards Ship");
                }
            }
        }
        // Stands outside the ship check, so the passenger hides even if no ship was found.
        if (arrived) SceneObject.SetActive(false);
    }

    void Play(bool idle)
    {
        string? clip = SceneObject.Tag switch
        {
            "Female" => idle ? "idle" : "walk",
            "Male" => idle ? "maleIdle" : "maleWalk",
            _ => null,
        };
        // Any other tag gives null and leaves the current clip alone.
        if (clip != null) GetComponent<ClipPlayer>()?.Play(clip);
    }
}
