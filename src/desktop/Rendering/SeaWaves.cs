namespace HarbourFerry.Desktop.Rendering;

/// <summary>The sea shader's swell on the CPU, so foam drawn on the water sits on the drawn waves.</summary>
static class SeaWaves
{
    // Must match W0..W2 and the phases in Shaders.Waves.
    public static float Swell(float x, float z, float t) =>
        0.55f * MathF.Sin((0.80f * x + 0.60f * z) * 0.33f + t * 0.95f)
        + 0.30f * MathF.Sin((-0.45f * x + 0.89f * z) * 0.52f + t * 1.25f)
        + 0.15f * MathF.Sin((0.97f * x - 0.24f * z) * 0.85f + t * 1.70f);
}
