using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// A guide-route point at a pickup dock. It lies out of the arrow's reach, so the arrow keeps
/// pointing at the dock however close the ship comes; once the dock has counted, the point comes
/// to the arrow and the arrow's own reach rule takes the next point. The way points leading to
/// this dock come along too: a ship that reached the dock another way has no use for them.
/// </summary>
public class RouteHandOver : Component
{
    public DockPoints? dock;
    /// <summary>The route's points between the previous stop and this one.</summary>
    public Transform[] before = [];
    Transform? arrow;

    protected internal override void FrameStep()
    {
        if (dock == null || !dock.isTimeUp) return;
        arrow ??= Scene.FindComponent<PlayerAI>()?.Transform;
        if (arrow == null) return;
        Transform.Position = arrow.Position;
        foreach (var p in before)
        {
            // A lead-in keeps following the arrow by itself once given up; take it out of that too.
            p.SceneObject.GetComponent<RouteLeadIn>()?.GiveUp();
            p.Position = arrow.Position;
        }
    }
}
