using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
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
    /// <summary>Each level's helicopter trigger on the followed passenger's way ashore, if it has one.</summary>
    public heliTrigger?[] HeliTriggers = new heliTrigger?[Levels.Count];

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
            c.HeliTriggers[i] = PassengerContent.Arrivals(scene, arriving, level.Destination.Passengers, ship.Player);
            // Swimmers belong with the docks: on from play, and still swimming while the others leave.
            for (int k = 0; k < level.Swimmers.Length; k++) PassengerContent.Swimmer(scene, docks, level.Swimmers[k], k, ship.Player);
            TrafficContent.Add(scene, docks, level.Traffic, ship.Player);
        }
        return c;
    }

    static SceneObject?[] BuildLevel(Scene scene, Level level, SceneObject docks, SceneObject waiting, SceneObject arriving, ShipAssembly.Parts ship, GamePlayUi ui)
    {
        int n = level.Number;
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
            var marker = Marker(scene, $"Marker {n}.{k + 1}", docks, d, ui, points, null);
            points.thisNavPoint = marker;
            markers.Add(marker);
            var cam = scene.CreateObject($"Dock Camera {n}.{k + 1}", docks);
            cam.AddComponent<Camera>().Depth = 1;
            GamePlayScene.PlaceShot(cam, d, d.ShotOffset);
            cam.SetActive(false);
            points.animCam = cam;
            pickups.Add(points);

            int who = 0;
            foreach (var p in d.Passengers) PassengerContent.Waiting(scene, waiting, p, who++, ship.Player);
        }
        // Every level is built, but the message on screen is the one of the level being played.
        if (n == scene.Engine.Prefs.GetInt(PrefKeys.LevelNumber)) ui.Parking.Content = level.ParkingMessage;

        var dest = level.Destination;
        var final = Zone(scene, $"Destination {n}", docks, dest);
        var finalPoint = final.AddComponent<FinalPoint>();
        var destMarker = Marker(scene, $"Marker {n}.end", docks, dest, ui, null, finalPoint);
        markers.Add(destMarker);

        // Only the first stop's marker shows at first; each dock's shot hands over to the next.
        for (int k = 0; k < pickups.Count; k++) pickups[k].NextNavigationPoint = markers[k + 1];
        for (int k = 1; k < markers.Count; k++) markers[k].SetActive(false);

        var route = new SceneObject?[level.Route.Length];
        for (int r = 0; r < route.Length; r++)
        {
            var (x, z) = level.Route[r];
            var point = scene.CreateObject($"Route {n}.{r + 1}", docks);
            int stop = Array.FindIndex(level.Pickups, d => MathF.Abs(d.X - x) < 1f && MathF.Abs(d.Z - z) < 1f);
            bool destination = MathF.Abs(dest.X - x) < 1f && MathF.Abs(dest.Z - z) < 1f;
            // A way point is taken when the arrow comes near it; a dock's point only when the dock has counted.
            point.Transform.Position = new Vector3(x, stop >= 0 || destination ? StopDepth : GamePlayScene.ArrowHeight, z);
            if (stop >= 0) point.AddComponent<RouteHandOver>().dock = pickups[stop];
            route[r] = point;
        }
        // Once a dock has counted, the way points since the stop before it are of no more use.
        int last = -1;
        for (int r = 0; r < route.Length; r++)
        {
            if (route[r]!.GetComponent<RouteHandOver>() is not { } handOver)
            {
                if (route[r]!.Transform.Position.Y <= StopDepth) last = r;
                continue;
            }
            handOver.before = route[(last + 1)..r].Select(p => p!.Transform).ToArray();
            last = r;
        }
        // A way point just before a dock is its lead-in, given up once the ship is nearly there anyway.
        for (int r = 0; r + 1 < route.Length; r++)
            if (route[r]!.Transform.Position.Y > StopDepth && route[r + 1]!.Transform.Position.Y <= StopDepth)
                route[r]!.AddComponent<RouteLeadIn>().stop = route[r + 1]!.Transform;
        // Any other way point is left behind once the ship is past it, however wide it went.
        int legFrom = 0;
        for (int r = 0; r + 1 < route.Length; r++)
        {
            var p = route[r]!;
            if (p.Transform.Position.Y <= StopDepth) { legFrom = r + 1; continue; }
            if (p.GetComponent<RouteLeadIn>() != null) continue;
            var passed = p.AddComponent<RoutePassed>();
            (passed.next, passed.index, passed.legFrom) = (route[r + 1]!.Transform, r, legFrom);
        }
        return route;
    }

    /// <summary>Dock route points lie this far below the water, beyond the arrow's reach.</summary>
    const float StopDepth = -40f;

    /// <summary>A parking zone: the dock's counting box as a trigger on the water, turned to the dock's heading.</summary>
    static SceneObject Zone(Scene scene, string name, SceneObject parent, Dock d)
    {
        var zone = scene.CreateObject(name, parent);
        zone.IsStatic = true;
        var counts = d.Counts;
        zone.Transform.Position = d.ToWorld(counts.Across, counts.Along);
        zone.Transform.Rotation = MathX.Euler(0f, d.Heading, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(counts.Width, 6f, counts.Length);
        return zone;
    }

    static SceneObject Marker(Scene scene, string name, SceneObject parent, Dock d, GamePlayUi ui, DockPoints? pickup, FinalPoint? destination)
    {
        var m = scene.CreateObject(name, parent);
        m.Transform.Position = d.Centre;
        m.Transform.Rotation = MathX.Euler(0f, d.Heading, 0f);
        var zone = m.AddComponent<MeshRenderer>();
        // The box that counts in outline, and the ship's place in it.
        zone.Mesh = DockMarkers.Zone(d.Counts, ShipTrialScene.HullSize, d.Lie, patch: false);
        var pointer = scene.CreateObject(name + " Pointer", m);
        pointer.Transform.LocalPosition = new Vector3(d.Counts.Across, 0f, d.Counts.Along);
        var arrow = pointer.AddComponent<MeshRenderer>();
        arrow.Mesh = DockMarkers.Pointer;
        pointer.AddComponent<MarkerSpin>();
        var state = m.AddComponent<DockMarkerState>();
        state.pickup = pickup;
        state.destination = destination;
        state.parts = [zone, arrow];
        state.countdown = ui.DockCountdown;
        return m;
    }
}
