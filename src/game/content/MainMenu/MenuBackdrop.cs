using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>A camera on the harbour mouth so the menus sit over sea and sky, not a flat colour.</summary>
public static class MenuBackdrop
{
    public static SceneObject Build(Scene scene)
    {
        scene.Lighting.Sky = new Color(138, 190, 232);
        scene.Lighting.Fog = new Color(176, 208, 232);
        scene.Lighting.FogStart = 80f;
        scene.Lighting.FogEnd = 420f;

        var cam = scene.CreateObject("Main Camera", tag: "MainCamera");
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0f, 7f, -24f);
        cam.Transform.LookAt(new Vector3(0f, 3f, 30f));

        var sea = scene.CreateObject("Sea");
        sea.AddComponent<SeaRenderer>();

        var mb = new MeshBuilder();
        // Quay and sheds on the left.
        mb.AddBox(new Vector3(-26f, 0.8f, 30f), new Vector3(20f, 2.2f, 40f), new Color(150, 146, 136));
        mb.AddBox(new Vector3(-28f, 4.5f, 36f), new Vector3(9f, 5.5f, 12f), new Color(180, 84, 62));
        mb.AddBox(new Vector3(-24f, 3.6f, 20f), new Vector3(7f, 3.8f, 8f), new Color(214, 206, 180));
        // Breakwater and lighthouse on the right.
        mb.AddBox(new Vector3(50f, 0.6f, 64f), new Vector3(30f, 1.8f, 5f), new Color(120, 118, 112));
        mb.AddCylinder(new Vector3(40f, 1.4f, 64f), 1.8f, 1.3f, 11f, 12, new Color(236, 236, 230));
        mb.AddCylinder(new Vector3(40f, 12.4f, 64f), 1.5f, 1.5f, 1.6f, 12, new Color(200, 52, 44));
        // A ferry at anchor, broadside on, right of the menus.
        var ferry = new MeshBuilder();
        ferry.AddBox(new Vector3(0f, 0.7f, 0f), new Vector3(5f, 1.6f, 16f), new Color(236, 238, 240));
        ferry.AddBox(new Vector3(0f, 2.3f, -1f), new Vector3(4f, 1.6f, 8f), new Color(38, 104, 160));
        ferry.AddBox(new Vector3(0f, 3.6f, -2f), new Vector3(2.6f, 1.0f, 3f), new Color(240, 176, 48));
        mb.AddMesh(ferry.Build("menu ferry"), Matrix4x4.CreateRotationY(1.25f) * Matrix4x4.CreateTranslation(27f, 0f, 34f));
        var props = scene.CreateObject("Harbour Props");
        props.AddComponent<MeshRenderer>().Mesh = mb.Build("menu harbour");
        props.IsStatic = true;
        return cam;
    }
}
