using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// A guide-route point at a pickup dock. It lies out of the arrow's reach, so the arrow keeps
/// pointing at the dock however close the ship comes; once the dock has counted, the point comes
/// to the arrow and the arrow's own reach rule takes the next point.
/// </summary>
public class RouteHandOver : Component
{
    public DockPoints? dock;
    Transform? arrow;

    protected internal override void FrameStep()
    {
        if (dock == null || !dock.isTimeUp) return;
        arrow ??= Scene.FindComponents<PlayerAI>(includeInactive: false).FirstOrDefault()?.Transform;
        if (arrow != null) Transform.Position = arrow.Position;
    }
}
