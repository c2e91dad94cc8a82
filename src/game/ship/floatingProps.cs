/*
 * Each frame turns the prop towards its current waypoint and moves it 1.5 units per second, going
 * on to the next once it is nearer than the arrival distance. Trigger events set a flag that
 * pauses this and keeps the current waypoint.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>Moves a floating prop round a loop of waypoints; halts while the ship touches it.</summary>
public class floatingProps : Component
{
    public List<SceneObject?> wayPoints = new();
    Transform? thisTransform;
    /// <summary>
    /// Arrival distance in world units. The test is strict, so at 0 no waypoint counts as reached.
    /// </summary>
    public float Stop;
    int wayPointIndex;
    public bool stopTransform;
    bool reportedNoWaypoints;

    public int WayPointIndex => wayPointIndex;

    protected internal override void Start()
    {
        thisTransform = Transform;
        wayPointIndex = 0;
        stopTransform = false;
    }

    protected internal override void FrameStep()
    {
        var t = thisTransform ?? Transform;
        if (wayPoints.Count == 0)
        {
            if (!reportedNoWaypoints)
            {
                reportedNoWaypoints = true;
                Log($"floatingProps on {SceneObject.Name} has no waypoints; it stays put");
            }
            return;
        }
        // The list is public and may shrink between frames; an index past its end restarts the
        // loop.
        if (wayPointIndex >= wayPoints.Count) wayPointIndex = 0;
        var target = wayPoints[wayPointIndex];
        if (target == null) return;
        float d = Vector3.Distance(t.Position, target.Transform.Position);
        if (stopTransform) return;
        if (d < Stop)
        {
            // With three waypoints the index runs 0, 1, 2, 0. The target is read again so this
            // frame already heads for the new one.
            wayPointIndex = wayPointIndex + 1 >= wayPoints.Count ? 0 : wayPointIndex + 1;
            target = wayPoints[wayPointIndex];
            if (target == null) return;
        }
        t.LookAt(target.Transform.Position, Vector3.UnitY);
        t.Translate(new Vector3(0f, 0f, 1.5f * Time.DeltaTime));
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "Player") stopTransform = true;
    }

    protected internal override void TriggerExit(Collider other) => stopTransform = false;
}
