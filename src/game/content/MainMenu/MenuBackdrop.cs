/*
 * Fills a scene with the still harbour view that sits behind the menus. Build sets the light and
 * fog, aims a camera, adds the sea, then sends each prop through Place, which turns a mesh into a
 * static object named after it. It returns the camera object to the caller.
 */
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
        // The lighthouse stands about 98 units from the camera, just past the point where fog
        // starts, so it is close to its full colour.
        scene.Lighting.FogStart = 80f;
        scene.Lighting.FogEnd = 420f;

        var cam = scene.CreateObject("Main Camera", tag: "MainCamera");
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0f, 7f, -24f);
        cam.Transform.LookAt(new Vector3(0f, 3f, 30f));

        var sea = scene.CreateObject("Sea");
        sea.AddComponent<SeaRenderer>();

        // Quay, sheds and houses on the left; breakwater and lighthouse on the right; the ferry at anchor.
        Place(scene, Meshes.Quay(20f), new Vector3(-26f, 0f, 22f), 90f);
        // This quay sits 20 further along Z than the one before it, the same 20 passed to each
        // mesh, so the two run on as one.
        Place(scene, Meshes.Quay(20f), new Vector3(-26f, 0f, 42f), 90f);
        Place(scene, Ground(), new Vector3(-40f, 0f, 32f), 0f);
        Place(scene, Meshes.Warehouse(12f, 9f, 6f), new Vector3(-36f, Meshes.QuayTop, 40f), 90f);
        Place(scene, Meshes.House(1), new Vector3(-34f, Meshes.QuayTop, 22f), 90f);
        Place(scene, Meshes.Tree(1), new Vector3(-30f, Meshes.QuayTop, 30f), 0f);
        Place(scene, Meshes.SeaWall(24f), new Vector3(52f, 0f, 66f), 0f);
        Place(scene, Meshes.Lighthouse, new Vector3(40f, 1.5f, 66f), 0f);
        Place(scene, Meshes.Player, new Vector3(22f, 0f, 34f), 250f);
        Place(scene, Meshes.Buoy(red: true), new Vector3(-8f, 0f, 40f), 0f);
        Place(scene, Meshes.Buoy(red: false), new Vector3(12f, 0f, 52f), 0f);
        return cam;
    }

    static void Place(Scene scene, Mesh mesh, Vector3 at, float heading)
    {
        var o = scene.CreateObject(mesh.Name);
        o.IsStatic = true;
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    static Mesh Ground()
    {
        var b = new MeshBuilder();
        // The box is 6 high about y = -1.5, so the land's top lies at 1.5 and its sides go down to
        // -4.5, below the water.
        b.AddBox(new Vector3(0f, -1.5f, 0f), new Vector3(24f, 6f, 60f), new Color(128, 132, 112));
        return b.Build("menu ground");
    }
}
