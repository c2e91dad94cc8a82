using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Every model in one row on the sea, seen from a raised camera: a look at the art, not a level.</summary>
public static class ArtPreviewScene
{
    const float Gap = 4f;

    public static void Build(Scene scene)
    {
        var sea = scene.CreateObject("Sea");
        sea.AddComponent<SeaRenderer>();

        float x = 0f;
        foreach (var (kind, make) in Meshes.Catalogue)
        {
            var mesh = make();
            float width = mesh.BoundsMax.X - mesh.BoundsMin.X;
            var o = scene.CreateObject(kind);
            o.Transform.Position = new Vector3(x - mesh.BoundsMin.X, 0f, 0f);
            // Turned a little so the sides read as well as the fronts.
            o.Transform.Rotation = MathX.Euler(0f, 200f, 0f);
            o.AddComponent<MeshRenderer>().Mesh = mesh;
            if (kind == "Helicopter")
            {
                var rotor = scene.CreateObject("HelicopterRotor on Helicopter", o);
                rotor.Transform.LocalPosition = Meshes.HelicopterRotorHub;
                rotor.AddComponent<MeshRenderer>().Mesh = Meshes.HelicopterRotor;
            }
            x += width + Gap;
        }

        float row = x - Gap;
        var cam = scene.CreateObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.Far = MathF.Max(1500f, row * 2f);
        cam.Transform.Position = new Vector3(row / 2f, row * 0.22f, -row * 0.55f);
        cam.Transform.LookAt(new Vector3(row / 2f, 2f, 0f));
    }
}
