using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>
/// Ship-kit stand-in: a ribbon of foam behind its object. Opacity 0 hides it; the renderer
/// draws the recorded points.
/// </summary>
public sealed class WakeTrail : Component
{
    readonly Vector3[] points = new Vector3[48];
    int count, head;
    float sinceLast;

    float opacity = 1f;
    public float Opacity { get => opacity; set => opacity = MathX.Clamp01(value); }
    public float Width { get; set; } = 2.4f;
    public float PointSpacing { get; set; } = 0.12f;
    public Color Color { get; set; } = new(235, 245, 250);

    public int PointCount => count;

    /// <summary>Recorded point i, 0 the newest.</summary>
    public Vector3 Point(int i) => points[(head - 1 - i + points.Length * 2) % points.Length];

    protected internal override void LateFrameStep()
    {
        sinceLast += Time.DeltaTime;
        if (sinceLast < PointSpacing && count > 0) return;
        sinceLast = 0f;
        points[head] = Transform.Position;
        head = (head + 1) % points.Length;
        if (count < points.Length) count++;
    }
}
