/*
 * Assembles the gameplay scene from code and hands each component its references to the others.
 * Build takes the level number from the preferences, makes the harbour, interface, ship and
 * mission director, then adds the level's content and the helpers that read it. The order matters:
 * the ship needs the speed readout, many parts hold the director before its own fields are filled,
 * and the guide arrow and the maps need the docks, markers and routes that LevelContent makes. A
 * number with no level still builds a scene, on level 1's start and destination.
 */
using System.Numerics;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Game.Pilots;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// "GamePlay": the harbour, the ship, the ten levels' docks and passengers, HUD, dialogs and the
/// mission director, wired the way the components expect.
/// </summary>
public static class GamePlayScene
{
    /// <summary>
    /// GameLaunch.StartLevel loads the scene by this name, so it must stay the name the engine
    /// knows the scene by.
    /// </summary>
    public const string Name = "GamePlay";

    /// <summary>Clock and targets a level outside 1 to 10 runs with.</summary>
    const float FallbackGameTime = 200f;

    /// <summary>
    /// The level number preference has to be written before the scene loads, as StartLevel does: it
    /// is read once here, and a later change has no effect on a scene already built.
    /// </summary>
    public static void Build(Scene scene)
    {
        int levelNumber = scene.Engine.Prefs.GetInt(PrefKeys.LevelNumber);
        // Null when there is no such level. The code below then uses level 1's start with heading
        // 0 and level 1's destination, and HudFeedback leaves out the markers and the next stop.
        var level = Levels.Get(levelNumber);
        // Off for the briefing, where GamePlayKeys turns Enter or Space into a click on PLAY. From
        // then on GamePlayKeys sets it each frame, on only while a dialog is up.
        scene.Canvas.KeyboardNavigation = false;

        HarbourBuilder.Build(scene);
        var ui = GamePlayUi.Build(scene, levelNumber);

        var start = level?.Start ?? Level01.Data.Start;
        var ship = ShipAssembly.Build(scene, start, level?.StartHeading ?? 0f, ui.Speed);
        // The same LeftRight and Steering objects go to the director further down, so the ship's
        // controller and the director must be changed together if either control is replaced.
        ship.Controller.btn = ui.LeftRight;
        ship.Controller.Steering = ui.Steering;
        // The chase camera comes in in front of the harbour's buildings rather than into them.
        if (ship.MainCamera.GetComponent<ShipCamera>() is { } follow) follow.clearWay = CameraObstacles.ClearWay;

        // GuideArrowPose looks the director up by this object name, so the name is a key and not
        // just a label.
        var managerObject = scene.CreateObject(gameManager.ObjectName);
        // Created early because the interface, the ambience and the level content take a reference
        // to it. Its own fields are filled only near the end of Build, so nothing called in
        // between can count on them.
        var director = managerObject.AddComponent<gameManager>();

        var dialogs = scene.CreateObject("Dialogs").AddComponent<menuManager>();
        dialogs.MenuList = new List<SceneObject?> { ui.PauseDialog, ui.CompleteDialog, ui.FailDialog };
        dialogs.Hud = ui.Hud;
        ui.FailDialog.AddComponent<levelfail>();

        var uiObject = scene.CreateObject("Gameplay UI");
        var uiController = uiObject.AddComponent<gameplayUIController>();
        uiController.dialogManager = dialogs;
        uiController.btnClickSound = GameSounds.Click;
        // The last argument is true on the last level and for any number above it.
        ui.Wire(uiController, director, levelNumber >= LevelTable.LastLevel);

        scene.CreateObject(AdvertSteps.HostName).AddComponent<AdvertHost>();
        scene.CreateObject("Frame Rate").AddComponent<targetFrameRate>().targetFrames = 60;

        // Sound objects the docks find by tag.
        Sound(scene, "Parking Sound", "ParkingSound", GameSounds.ParkingChime);
        Sound(scene, "Arrival Sound", "Beautiful", GameSounds.Beautiful);

        var ambience = scene.CreateObject("Harbour Ambience");
        ambience.IsStatic = true;
        ambience.Transform.Position = new Vector3(0f, 0f, 20f);
        var basin = ambience.AddComponent<BoxCollider>();
        // Besides letting the ship move inside the box, the trigger flag keeps it off the map:
        // PaintMap paints static, solid boxes at water height as land, and this one would cover
        // the whole basin.
        basin.IsTrigger = true;
        basin.Size = new Vector3(2f * HarbourMap.BasinHalfSize, 8f, 2f * HarbourMap.BasinHalfSize);
        var sounds = ambience.AddComponent<outOfCity>();
        sounds.waterSound = GameSounds.WaterAmbience;
        sounds.gamePlaySound = GameSounds.HarbourAmbience;
        sounds.wirelessSound = GameSounds.Wireless;
        sounds.manager = director;

        var controls = scene.CreateObject("Controls");
        var handlers = controls.AddComponent<BoatControls>();
        BoatControls.Bind(ui.Race, handlers.OnRaceDown, handlers.OnRaceUp);
        BoatControls.Bind(ui.Brake, handlers.OnBrakeDown, handlers.OnBrakeUp);
        BoatControls.Bind(ui.Left, handlers.leftdown, handlers.leftup);
        BoatControls.Bind(ui.Right, handlers.rightPointerdown, handlers.rightup);
        var keys = controls.AddComponent<DesktopShipInput>();
        // The keyboard component gets the very buttons bound to the pointer handlers above.
        keys.raceButton = ui.Race;
        keys.brakeButton = ui.Brake;
        keys.leftButton = ui.Left;
        keys.rightButton = ui.Right;
        keys.wheel = ui.Wheel;
        controls.AddComponent<GamePlayKeys>().Bind(ui);

        var typer = ui.Objective.SceneObject.AddComponent<TextTyper>();
        typer.scriptedText = true;
        typer.letterPause = 0.03f;
        typer.typingSound = GameSounds.TypingTick;
        typer.civilian = 0;

        // Has to come before GuideArrow, which reads the routes, and HudFeedback, which finds this
        // level's markers and docks by name.
        var levels = LevelContent.Build(scene, ship, ui, director);
        GuideArrow(scene, ship.Player, levels);
        HudFeedback(scene, ui, ship, director, level);

        // Dock shots and the follow camera start off; the ship camera is the main one.
        var followCam = scene.CreateObject("Follow Camera");
        followCam.AddComponent<Camera>().Depth = 1;
        var destination = (level ?? Level01.Data).Destination;
        PlaceShot(followCam, destination, new Vector3(18f, 10f, -16f));
        followCam.AddComponent<CamFollow>();
        followCam.SetActive(false);

        // The follow camera hands over to the helipad camera when the helicopter sequence runs.
        var camp = Camp.Build(scene);
        foreach (var trigger in levels.HeliTriggers)
        {
            // A trigger entry may be null and is passed over.
            if (trigger == null) continue;
            trigger.animCam1 = followCam;
            trigger.animCam2 = camp.HelipadCamera;
        }

        director.BoatHealth = ui.Health;
        director.scoreAnim = ui.ScorePopup;
        director.gameScore = ui.Score;
        director.gamePlayTime = ui.Clock;
        director.reason = ui.Reason;
        director.TotalParkings = ui.Stops;
        director.hintText = ui.Objective;
        // Starting figures only: the director takes the level's own at PLAY. With no pickups and
        // one final stop the total is 1, and NextStop goes straight to the destination.
        director.gameTime = FallbackGameTime;
        director.pickupParking = 0;
        director.finalParking = 1;
        director.LevelWiseParkingPoints = levels.Docks;
        director.Civilians = levels.Waiting;
        director.unboardingCivils = levels.Arriving;
        director.FollowCam = followCam;
        director.MainCam = ship.MainCamera;
        director.hud = ui.Hud;
        director.BoatControl = ui.BoatControl;
        director.boatControls = ui.BoatControls;
        director.hintObj = ui.Briefing;
        director.Steering = ui.Steering;
        director.player = ship.Player;
        director.skipBtn = ui.SkipButton;
        director.button = ui.LeftRight;
        director.complimentSound = GameSounds.Compliment;
        director.moveSound = GameSounds.Move;
        director.btnClickSound = GameSounds.Click;
        director.dialogManager = dialogs;

        // Sits on its own object, so hiding the button does not also stop the component that has
        // to show it again.
        scene.CreateObject("Skip Visibility").AddComponent<SkipButtonVisibility>().Bind(director, ui.SkipButton);
        scene.CreateObject("Best Results").AddComponent<BestResultKeeper>().manager = director;

        // The launch choices are read only while the scene is built. Pilot alone adds no driver;
        // with Autopilot set, exactly one of the two is added.
        if (GameLaunch.Autopilot && GameLaunch.Pilot == Driver.Newcomer) scene.CreateObject("Newcomer").AddComponent<Newcomer>();
        else if (GameLaunch.Autopilot) scene.CreateObject("Autopilot").AddComponent<Autopilot>();
    }

    static void Sound(Scene scene, string name, string tag, AudioClip clip)
    {
        var o = scene.CreateObject(name, tag: tag);
        o.AddComponent<AudioSource>().Clip = clip;
    }

    /// <summary>Puts a shot camera at an offset in the dock's own axes, looking at the dock.</summary>
    internal static void PlaceShot(SceneObject camera, Dock dock, Vector3 offset)
    {
        // The offset turns with the dock: (18, 10, -16) is used as it stands at heading 0, and
        // becomes (-18, 10, 16) at a dock facing the opposite way.
        var rot = MathX.Euler(0f, dock.Heading, 0f);
        var centre = dock.Centre;
        camera.Transform.Position = centre + Vector3.Transform(offset, rot);
        camera.Transform.LookAt(centre + Vector3.UnitY * 1.5f);
    }

    /// <summary>Ahead or astern under the speed, the hull bar's flash and knock, the harbour map.</summary>
    static void HudFeedback(Scene scene, GamePlayUi ui, ShipAssembly.Parts ship, gameManager director, Level? level)
    {
        var speed = ui.SpeedCaption.SceneObject.AddComponent<SpeedDirection>();
        speed.boat = ship.Boat;
        speed.caption = ui.SpeedCaption;
        var flash = ui.Health.SceneObject.AddComponent<HullHitFlash>();
        flash.director = director;
        // HullHitFlash stores the bar's fill in Start as the colour to return to after a flash, so
        // the bar needs its resting colour by then.
        flash.bar = ui.Health;
        flash.hitSound = GameSounds.HullKnock;

        var map = ui.MiniMapFrame.SceneObject.AddComponent<HarbourMiniMap>();
        map.frame = ui.MiniMapFrame;
        map.ship = ship.Player.Transform;
        // The pause map is set up only at the end of this method, so without a level its frame is
        // hidden rather than left empty.
        if (level == null) { ui.PauseMapFrame.SceneObject.SetActive(false); return; }
        int n = level.Number;
        var markers = new List<SceneObject?>();
        // Names count from 1 and the array from 0: level 3 with two pickups looks for "Marker 3.1"
        // and "Marker 3.2". A name not found leaves a null, which the map skips.
        for (int k = 0; k < level.Pickups.Length; k++) markers.Add(scene.FindIncludingInactive($"Marker {n}.{k + 1}"));
        // The destination must stay last, since the map's Stops and the next stop's destination
        // below both read the final entry.
        markers.Add(scene.FindIncludingInactive($"Marker {n}.end"));
        map.markers = markers.ToArray();
        var group = scene.FindIncludingInactive($"Level {n} Docks");
        var next = ui.MiniMapFrame.SceneObject.AddComponent<NextStop>();
        next.director = director;
        // Kept in the order of level.Pickups, nulls included, because the route order refers to
        // docks by their index there.
        next.docks = Enumerable.Range(1, level.Pickups.Length).Select(k => scene.FindIncludingInactive($"Pickup {n}.{k}")?.GetComponent<DockPoints>()).ToArray();
        // Swimmer names repeat from level to level: look in this level's group only.
        var swimmers = group?.GetComponentsInChildren<SwimmerBehavior>(includeInactive: true) ?? [];
        // Kept in the order of level.Swimmers: the route order stores swimmer 0 as -1 and swimmer
        // 1 as -2, and Refresh turns these back into indexes.
        next.swimmers = level.Swimmers.Select(w => swimmers.FirstOrDefault(b => b.SceneObject.Name == w.Name)).ToArray();
        next.destination = markers[^1]?.Transform;
        // If docks 0 and 1 lie nearest route points 5 and 2, and swimmer 0 nearest point 3, the
        // order is 1, -1, 0.
        next.order = NextStop.RouteOrder(level);
        map.next = next;
        // Inactive launches are collected too, as the map checks at each draw which are active.
        map.traffic = group?.GetComponentsInChildren<HarbourLaunch>(includeInactive: true).Select(l => (Transform?)l.Transform).ToArray() ?? [];
        var points = new List<Vector2> { new(level.Start.X, level.Start.Z), new(level.Destination.X, level.Destination.Z) };
        foreach (var d in level.Pickups) points.Add(new Vector2(d.X, d.Z));
        foreach (var (x, z) in level.Route) points.Add(new Vector2(x, z));
        // Points spanning 200 by 90 give a square of 320, the longer side plus 120, centred on
        // them. This must precede the map's Start, which paints the picture once and keeps it, and
        // the copy below, which takes over origin and extent.
        map.Frame(points);

        // The pause dialog hides the HUD, so it carries the same map beside its status lines.
        var copy = ui.PauseMapFrame.SceneObject.AddComponent<HarbourMiniMap>();
        (copy.frame, copy.ship, copy.markers, copy.traffic, copy.next, copy.origin, copy.extent, copy.copyOf) =
            (ui.PauseMapFrame, map.ship, map.markers, map.traffic, next, map.origin, map.extent, map);
    }

    /// <summary>Height of the guide arrow over the water, ahead of the bow.</summary>
    internal const float ArrowHeight = 4.5f;

    static void GuideArrow(Scene scene, SceneObject player, LevelContent levels)
    {
        var holder = scene.CreateObject("Guide Arrow", player);
        holder.Transform.LocalPosition = new Vector3(0f, ArrowHeight, 10f);
        var arrow = holder.AddComponent<PlayerAI>();
        // Routes are indexed by level number minus one, and all ten entries must exist or building
        // any level throws.
        arrow.LevelOne = levels.Routes[0];
        arrow.Level2 = levels.Routes[1];
        arrow.Level3 = levels.Routes[2];
        arrow.Level4 = levels.Routes[3];
        arrow.Level5 = levels.Routes[4];
        arrow.Level6 = levels.Routes[5];
        arrow.Level7 = levels.Routes[6];
        arrow.Level8 = levels.Routes[7];
        arrow.Level9 = levels.Routes[8];
        arrow.Level10 = levels.Routes[9];
        arrow.Points = levels.Routes[0];
        // Point at the current point from anywhere in the harbour; a way point is passed within
        // 12 m of the arrow, a dock's point hands over when the dock counts.
        arrow.stop = 12f;
        arrow.range = 12f;
        arrow.range2 = 10000f;
        arrow.rotationSpeed = 4;
        var model = scene.CreateObject("Arrow Model", holder);
        model.Transform.LocalScale = new Vector3(2.2f, 2.2f, 2.2f);
        model.AddComponent<MeshRenderer>().Mesh = Meshes.GuideArrow;
        // The pose goes on the child model and reads its direction from the holder. On a single
        // object it would overwrite the very heading it reads.
        model.AddComponent<GuideArrowPose>().arrow = holder.Transform;
    }
}
