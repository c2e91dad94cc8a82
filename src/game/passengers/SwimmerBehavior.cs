using System.Collections;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>
/// A swimmer on a closed loop at 1.5 m/s. The ship's first touch decides: throttle held at full
/// ahead or astern costs 50 points and leaves it where it is; anything else rescues it, counts a
/// pickup and seats it on the ship 1.2 s later.
/// </summary>
public class SwimmerBehavior : Component
{
    public const float Speed = 1.5f;
    public const float SeatDelay = 1.2f;
    public const int Penalty = -50;

    /// <summary>Swimmer object name to the seat point it climbs onto.</summary>
    public static readonly IReadOnlyDictionary<string, string> SeatTable = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Swimmer01"] = "SwimmerPoint1",
        ["Swimmer02"] = "SwimmerPoint2",
        ["Swimmer03"] = "SwimmerPoint3",
        ["Swimmer04"] = "SwimmerPoint4",
        ["Swimmer05"] = "SwimmerPoint5",
    };

    public SceneObject?[] wayPoints = [];
    Transform thisTransform = null!;
    public float Stop;
    int wayPointIndex;
    public float rotationSpeed = 3f;
    public bool stopTransform;
    BoatController? playerSpeed;
    public bool isRode;
    public Transform? Player;

    /// <summary>The waypoint being swum to, for checks.</summary>
    internal int WayPointIndex => wayPointIndex;

    protected internal override void Start()
    {
        thisTransform = Transform;
        stopTransform = false;
        wayPointIndex = 0;
        rotationSpeed = 4f;
        playerSpeed = Find("Player")?.GetComponent<BoatController>();
        isRode = false;
    }

    protected internal override void FrameStep()
    {
        var point = Walking.PointAt(wayPoints, wayPointIndex);
        if (point == null) return;
        float d = System.Numerics.Vector3.Distance(thisTransform.Position, point.Value);
        if (stopTransform) return;
        if (d < Stop)
        {
            wayPointIndex = wayPointIndex < wayPoints.Length - 1 ? wayPointIndex + 1 : 0;
            point = Walking.PointAt(wayPoints, wayPointIndex);
            if (point == null) return;
        }
        Walking.TurnAndStep(thisTransform, point.Value, rotationSpeed, Speed * Time.DeltaTime);
    }

    protected internal override void ContactBegin(Contact contact)
    {
        // The touching object is the body the collider belongs to: the ship's hull is a child of it.
        var touching = contact.Other.AttachedRigidBody?.SceneObject ?? contact.Other.SceneObject;
        if (touching.Tag != "Player" || isRode) return;
        stopTransform = true;
        var manager = Find(gameManager.ObjectName);
        // Exactly full ahead or astern, as the race and brake buttons set it; a partial throttle rescues.
        float motor = playerSpeed?.motor ?? 0f;
        if (motor == 1f || motor == -1f)
        {
            manager?.SendMessage("ScoreManager", Penalty);
            return;
        }
        thisTransform.SceneObject.GetComponent<ClipPlayer>()?.Play("climb up");
        isRode = true;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
        StartSequence(SwimmerInBoat());
        manager?.SendMessage("Parking", 1);
    }

    IEnumerator SwimmerInBoat()
    {
        yield return Wait.Seconds(SeatDelay);
        SwimmerSittingInBoat();
        Transform.SetParent(Player, worldPositionStays: true);
    }

    public void SwimmerSittingInBoat()
    {
        if (SeatTable.TryGetValue(SceneObject.Name, out var seatName))
        {
            var seat = Find(seatName);
            if (seat != null)
            {
                thisTransform.Position = seat.Transform.Position;
                thisTransform.Rotation = seat.Transform.Rotation;
            }
            else Log($"swimmer {SceneObject.Name} found no seat point \"{seatName}\"; it stays where it is");
        }
        var clips = thisTransform.SceneObject.GetComponent<ClipPlayer>();
        if (clips == null) return;
        clips.Play("idle");
        clips.WrapMode = WrapMode.Loop;
    }
}
