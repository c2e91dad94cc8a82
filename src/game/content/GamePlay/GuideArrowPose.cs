using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// Lays the guide arrow's model along the water the way the arrow turns, then stands it up toward
/// the camera, so the low chase camera sees its whole shape at every heading instead of its edge.
/// </summary>
public sealed class GuideArrowPose : Component
{
    /// <summary>How far the arrow's face leans from the water toward the camera, degrees.</summary>
    public float lean = 50f;
    public Transform? arrow;
    List<DockMarkerState>? markers;
    MeshRenderer? model;
    Mission.gameManager? director;

    protected internal override void LateFrameStep()
    {
        // While a dock counts the ship in, the arrow would point back at the ship's own berth: hide it.
        // So too while the dock's camera shot and the arrival's follow camera look at the ship from
        // near by: the arrow filled a corner of their view.
        markers ??= Scene.FindComponents<DockMarkerState>(includeInactive: true);
        model ??= GetComponent<MeshRenderer>();
        director ??= Find(Mission.gameManager.ObjectName)?.GetComponent<Mission.gameManager>();
        bool counting = director is { isParked: true } or { stopTimer: true };
        foreach (var m in markers) counting |= m.IsActiveAndEnabled && m.Now == DockMarkerState.State.Counting;
        if (model != null) model.Enabled = !counting;

        var source = arrow ?? Transform.Parent;
        if (source == null) return;
        Vector3 d = source.Forward;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);

        var camera = Camera.Current(Scene);
        Vector3 away = camera != null ? Transform.Position - camera.Transform.Position : d;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : d;
        var side = new Vector3(away.Z, 0f, -away.X);

        float a = lean * MathX.Deg2Rad;
        Vector3 face = Vector3.UnitY * MathF.Cos(a) - away * MathF.Sin(a);
        Vector3 up = Vector3.Normalize(away - face * Vector3.Dot(away, face));
        // Read like a map held up before the player: ahead of the camera is up the face, right is right.
        Vector3 along = side * Vector3.Dot(d, side) + up * Vector3.Dot(d, away);
        if (along.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(along), face);
    }
}
