using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>A water volume the ship floats in, with the three sine terms of its swell.</summary>
public class WaterSurface : Component
{
    public float waveFreq1 = 0f;
    public float waveXMotion1 = 0.08f;
    public float waveYMotion1 = 0.015f;
    public float waveFreq2 = 1.3f;
    public float waveXMotion2 = 0.025f;
    public float waveYMotion2 = 0.1f;
    public float waveFreq3 = 0.3f;
    public float waveXMotion3 = 0.125f;
    public float waveYMotion3 = 0.03f;
    public int waterDragFactor = 8;

    protected internal override void Start()
    {
        var collider = GetComponent<Collider>();
        if (collider == null)
        {
            Log($"WaterSurface on {SceneObject.Name} has no collider; the ship cannot float in it");
            return;
        }
        collider.IsTrigger = true;
    }

    /// <summary>Swell offset of the buoyancy point along world x at game time t.</summary>
    public float OffsetX(float t) =>
        waveXMotion1 * MathF.Sin(waveFreq1 * t) + waveXMotion2 * MathF.Sin(waveFreq2 * t) + waveXMotion3 * MathF.Sin(waveFreq3 * t);

    /// <summary>Swell offset along world z; the "Y" amplitudes move the point along z, not up.</summary>
    public float OffsetZ(float t) =>
        waveYMotion1 * MathF.Sin(waveFreq1 * t) + waveYMotion2 * MathF.Sin(waveFreq2 * t) + waveYMotion3 * MathF.Sin(waveFreq3 * t);
}
