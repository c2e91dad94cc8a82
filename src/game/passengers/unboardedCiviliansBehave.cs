using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>A passenger leaving the ship at the destination: walks its path at 2.5 m/s and switches itself off at the end.</summary>
public class unboardedCiviliansBehave : Component
{
    public const float Speed = 2.5f;

    public SceneObject?[] wayPoints = [];
    Transform thisTransform = null!;
    public float Stop;
    int wayPointIndex;
    public float rotationSpeed = 3f;
    public bool stopTransform;

    internal int WayPointIndex => wayPointIndex;

    protected internal override void Start()
    {
        wayPointIndex = 0;
        rotationSpeed = 4f;
        thisTransform = Transform;
    }

    protected internal override void FrameStep()
    {
        var point = Walking.PointAt(wayPoints, wayPointIndex);
        if (point == null) return;
        float d = Vector3.Distance(thisTransform.Position, point.Value);
        if (stopTransform) return;
        if (d < Stop)
        {
            if (wayPointIndex < wayPoints.Length - 1)
            {
                wayPointIndex++;
                point = Walking.PointAt(wayPoints, wayPointIndex);
                if (point == null) return;
            }
            // The rest of this frame's step still runs; nothing runs after it.
            else SceneObject.SetActive(false);
        }
        Walking.TurnAndStep(thisTransform, point.Value, rotationSpeed, Speed * Time.DeltaTime);
    }
}
