using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>A test bed for the engine layer.</summary>
public static class SandboxScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0, 8, -16);
        cam.Transform.LookAt(System.Numerics.Vector3.Zero);
    }
}
