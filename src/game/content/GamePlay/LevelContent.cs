using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// The per-level groups the director switches: docks, waiting passengers and arriving
/// passengers, one element per level, plus each level's guide route. Levels still to be
/// designed get empty groups so every element exists.
/// </summary>
public sealed class LevelContent
{
    public SceneObject?[] Docks = new SceneObject?[Levels.Count];
    public SceneObject?[] Waiting = new SceneObject?[Levels.Count];
    public SceneObject?[] Arriving = new SceneObject?[Levels.Count];
    public SceneObject?[][] Routes = new SceneObject?[Levels.Count][];

    public static LevelContent Build(Scene scene, ShipAssembly.Parts ship, GamePlayUi ui, gameManager director)
    {
        var c = new LevelContent();
        for (int i = 0; i < Levels.Count; i++)
        {
            int number = i + 1;
            var docks = scene.CreateObject($"Level {number} Docks");
            var waiting = scene.CreateObject($"Level {number} Passengers");
            var arriving = scene.CreateObject($"Level {number} Arrivals");
            docks.SetActive(false);
            waiting.SetActive(false);
            arriving.SetActive(false);
            c.Docks[i] = docks;
            c.Waiting[i] = waiting;
            c.Arriving[i] = arriving;
            c.Routes[i] = Array.Empty<SceneObject?>();

            var level = Levels.Get(number);
            if (level == null) continue;
            c.Routes[i] = BuildLevel(scene, level, docks, waiting, arriving, ship, ui);
        }
        return c;
    }

    static SceneObject?[] BuildLevel(Scene scene, Level level, SceneObject docks, SceneObject waiting, SceneObject arriving, ShipAssembly.Parts ship, GamePlayUi ui)
    {
        int n = level.Number, number = n;
        var markers = new List<SceneObject>();
        var pickups = new List<DockPoints>();
        for (int k = 0; k < level.Pickups.Length; k++)
        {
            var d = level.Pickups[k];
            var dock = Zone(scene, $"Pickup {n}.{k + 1}", docks, d);
            var points = dock.AddComponent<DockPoints>();
            points.Hud = ui.Hud;
            points.mainCam = ship.MainCamera;
            points.ParkingText = ui.Parking;
            var marker = Marker(scene, $"Marker {n}.{k + 1}", docks, d);
            points.thisNavPoint = marker;
            markers.Add(marker);
            var cam = scene.CreateObject($"Dock Camera {n}.{k + 1}", docks);
            cam.AddComponent<Camera>().Depth = 1;
            GamePlayScene.PlaceShot(cam, d, d.ShotOffset);
            cam.SetActive(false);
            points.animCam = cam;
            pickups.Add(points);

            int who = 0;
            foreach (var p in d.Passengers) Figure(scene, waiting, p, who++);
        }
        if (number == scene.Engine.Prefs.GetInt(PrefKeys.LevelNumber)) ui.Parking.Content = level.ParkingMessage;
        int s = 0;
        foreach (var sw in level.Swimmers) SwimmerFigure(scene, waiting, sw, s++);

        var dest = level.Destination;
        var final = Zone(scene, $"Destination {n}", docks, dest);
        final.AddComponent<FinalPoint>();
        var destMarker = Marker(scene, $"Marker {n}.end", docks, dest);
        markers.Add(destMarker);
        int a = 0;
        foreach (var p in dest.Passengers) Figure(scene, arriving, p, a++);

        // Only the first stop's marker shows at first; each dock's shot hands over to the next.
        for (int k = 0; k < pickups.Count; k++) pickups[k].NextNavigationPoint = markers[k + 1];
        for (int k = 1; k < markers.Count; k++) markers[k].SetActive(false);

        var route = new SceneObject?[level.Route.Length];
        for (int r = 0; r < route.Length; r++)
        {
            var point = scene.CreateObject($"Route {n}.{r + 1}", docks);
            point.Transform.Position = new Vector3(level.Route[r].X, 4.2f, level.Route[r].Z);
            route[r] = point;
        }
        return route;
    }

    /// <summary>A parking zone: a trigger box on the water, long along the dock's heading.</summary>
    static SceneObject Zone(Scene scene, string name, SceneObject parent, Dock d)
    {
        var zone = scene.CreateObject(name, parent);
        zone.IsStatic = true;
        zone.Transform.Position = d.Centre;
        zone.Transform.Rotation = MathX.Euler(0f, d.Heading, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(d.Width, 6f, d.Length);
        return zone;
    }

    static SceneObject Marker(Scene scene, string name, SceneObject parent, Dock d)
    {
        var m = scene.CreateObject(name, parent);
        m.Transform.Position = d.Centre;
        m.AddComponent<MeshRenderer>().Mesh = Meshes.DockMarker;
        m.AddComponent<MarkerSpin>();
        return m;
    }

    /// <summary>A swimmer treading water at the first point of its loop; a solid capsule the hull can touch.</summary>
    static void SwimmerFigure(Scene scene, SceneObject group, Swimmer sw, int index)
    {
        var o = scene.CreateObject(sw.Name, group);
        var (x, z) = sw.Loop[0];
        o.Transform.Position = new Vector3(x, -0.6f, z);
        o.AddComponent<MeshRenderer>().Mesh = Meshes.Swimmer(index);
        var body = o.AddComponent<CapsuleCollider>();
        body.Radius = 0.5f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.6f, 0f);
    }

    static void Figure(Scene scene, SceneObject group, Passenger p, int index)
    {
        bool female = p.Name.StartsWith("Female", StringComparison.Ordinal);
        var o = scene.CreateObject(p.Name, group, female ? "Female" : "Male");
        o.Transform.Position = new Vector3(p.X, HarbourMap.QuayHeight - 0.3f, p.Z);
        o.Transform.Rotation = MathX.Euler(0f, p.Heading, 0f);
        o.AddComponent<MeshRenderer>().Mesh = Meshes.Person(female, index);
        var body = o.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.IsTrigger = true;
    }
}
