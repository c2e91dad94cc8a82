using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>Draws a mesh at its object's pose, lit, tinted by <see cref="Tint"/>.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Color Tint { get; set; } = Color.White;
    /// <summary>Extra offset of the drawn mesh inside the object (the model origin).</summary>
    public Matrix4x4 LocalOffset { get; set; } = Matrix4x4.Identity;
}

/// <summary>A view into the scene; the enabled camera on an active object with the highest depth draws.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1500f;
    public int Depth { get; set; }

    /// <summary>The camera the renderer uses this frame, or null.</summary>
    public static Camera? Current(Scene scene)
    {
        Camera? best = null;
        var all = scene.ComponentsOfType<Camera>();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { IsActiveAndEnabled: true } cam && (best == null || cam.Depth > best.Depth)) best = cam;
        return best;
    }
}

/// <summary>The animated sea: a large plane at the object's height with a swell drawn by the renderer.</summary>
public sealed class SeaRenderer : Component
{
    public float Size { get; set; } = 1600f;
    public Color Deep { get; set; } = new(22, 78, 120);
    public Color Shallow { get; set; } = new(46, 138, 168);
    public float WaveHeight { get; set; } = 0.35f;
}
