using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Builds a level's moving traffic into its group of docks, so it sails only in that level and only from play.</summary>
public static class TrafficContent
{
    /// <summary>The tag the hull-collision volume counts a launch under.</summary>
    public const string Tag = "Metal";

    public static void Add(Scene scene, SceneObject group, LaunchRoute[] routes, SceneObject ferry)
    {
        // The hull's whole length and beam, bow included.
        var ferryHalf = new Vector2(ShipTrialScene.HullSize.X, ShipTrialScene.HullSize.Z) / 2f;
        for (int i = 0; i < routes.Length; i++)
        {
            var r = routes[i];
            string name = routes.Length > 1 ? $"{r.Name} {i + 1}" : r.Name;
            var launch = scene.CreateObject(name, group, Tag);
            var solid = launch.AddComponent<BoxCollider>();
            solid.Size = new Vector3(Meshes.LaunchBeam, 2.4f, Meshes.LaunchLength);
            solid.Center = new Vector3(0f, 0.2f, 0f);

            // Drawn apart from the solid, so it can sit between two physics poses.
            var model = scene.CreateObject(name + " Model", group);
            model.AddComponent<MeshRenderer>().Mesh = Meshes.Launch;
            var wake = scene.CreateObject(name + " Wake", model);
            wake.Transform.LocalPosition = new Vector3(0f, 0.05f, -Meshes.LaunchLength / 2f);
            var trail = wake.AddComponent<WakeTrail>();
            trail.Width = Meshes.LaunchBeam * 0.8f;

            var drive = launch.AddComponent<HarbourLaunch>();
            drive.course = r.Course;
            drive.cruise = r.Speed;
            drive.start = r.Start;
            drive.size = new Vector2(Meshes.LaunchBeam, Meshes.LaunchLength);
            drive.ferry = ferry.Transform;
            drive.ferryHalf = ferryHalf;
            drive.model = model.Transform;
            drive.wake = trail;
        }
    }
}
