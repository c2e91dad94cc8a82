/*
 * Counts the Player colliders inside a trigger and tints the marker to match.
 */
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>A trigger volume whose marker lights up while the hull is inside.</summary>
public sealed class SandboxZone : Component
{
    public MeshRenderer? marker;
    public Color idle = new(120, 150, 170);
    public Color lit = new(255, 220, 60);
    /// <summary>
    /// A count rather than a flag: if two Player colliders enter and one leaves, it goes from 2 to
    /// 1 and the zone stays lit.
    /// </summary>
    int inside;

    public bool Occupied => inside > 0;

    protected internal override void Start() => Paint();

    protected internal override void TriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        inside++;
        Paint();
    }

    protected internal override void TriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        // The floor of 0 keeps an unmatched exit from cancelling the next entry.
        inside = System.Math.Max(0, inside - 1);
        Paint();
    }

    void Paint()
    {
        if (marker != null) marker.Tint = Occupied ? lit : idle;
    }
}
