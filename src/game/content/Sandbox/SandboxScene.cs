/*
 * Assembles the sandbox in one pass: sea, hull, quay and sheds, buoys, trigger zone, camera and
 * canvas. Build creates the objects and hands their components to each other through public
 * fields, so the components need no searching at run time. The canvas comes last because its HUD
 * and wheel need the boat, body, wake and zone made before it. AddStatic covers the fixed scenery.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// A test bed for the engine layer and the desktop host: a hull on the sea driven by W/S and
/// A/D, a quay wall to bump, a zone that lights up, a chase camera, widgets, sound and the GUI pass.
/// </summary>
public static class SandboxScene
{
    public const string SceneName = "Sandbox";

    public static void Build(Scene scene)
    {
        var sea = scene.CreateObject("Sea");
        sea.AddComponent<SeaRenderer>();

        // The hull.
        var player = scene.CreateObject("Player", tag: "Player");
        // The hull starts at the origin facing +Z, towards the quay at z = 45.
        player.Transform.Position = new Vector3(0, 0, 0);
        player.AddComponent<MeshRenderer>().Mesh = SandboxArt.Hull();
        var body = player.AddComponent<RigidBody>();
        body.Mass = 2000f;
        body.Drag = 0.8f;
        body.AngularDrag = 2.5f;
        // Height is frozen and gravity is off, so the hull stays at water level without any
        // buoyancy force.
        body.FreezePositionY = true;
        body.UseGravity = false;
        body.Interpolate = true;
        var hullBox = player.AddComponent<BoxCollider>();
        hullBox.Size = new Vector3(3.2f, 2f, 8.4f);
        // The box spans y from -0.5 to 1.5 and z from -4.2 to 4.2 around the hull.
        hullBox.Center = new Vector3(0, 0.5f, 0);
        var engineSound = player.AddComponent<AudioSource>();
        // SandboxBoat plays the sound in its Start if a clip is present, so the clip must be set
        // by then.
        engineSound.Clip = SandboxArt.EngineTone();
        engineSound.Loop = true;
        var boat = player.AddComponent<SandboxBoat>();
        boat.engineSound = engineSound;

        var stern = scene.CreateObject("Wake", player);
        // As a child of the player, the wake's origin moves with the hull, at the rear end of its
        // collider.
        stern.Transform.LocalPosition = new Vector3(0, -0.05f, -4.2f);
        var wake = stern.AddComponent<WakeTrail>();

        var bow = scene.CreateObject("Bow Spray", player);
        bow.Transform.LocalPosition = new Vector3(0, 0.3f, 4.8f);
        bow.Transform.LocalRotation = MathX.Euler(-30f, 0f, 0f);
        var spray = bow.AddComponent<ParticleEmitter>();
        spray.Speed = 3f;
        spray.Size = 0.25f;
        // The boat triggers the spray itself, three particles at a time, once the throttle passes
        // 0.3.
        boat.spray = spray;

        // The quay and a little harbour behind it, baked into the static geometry.
        AddStatic(scene, "Quay", SandboxArt.QuayWall(), new Vector3(0, 0, 45), Quaternion.Identity)
            .AddComponent<BoxCollider>().Size = new Vector3(60f, 3f, 6f);
        var colours = new[] { (new Color(196, 92, 64), new Color(70, 70, 80)), (new Color(220, 200, 150), new Color(120, 50, 40)), (new Color(120, 150, 170), new Color(60, 60, 70)) };
        for (int i = 0; i < 5; i++)
        {
            // Five sheds share three colour pairs, so the fourth and fifth repeat the first two.
            var (wall, roof) = colours[i % colours.Length];
            // The sheds stand 12 apart from x = -24 to 24, with their base at y = 2, the height of
            // the quay's top. Every second one is turned 4 degrees.
            AddStatic(scene, $"Shed {i + 1}", SandboxArt.Shed(wall, roof), new Vector3(-24f + i * 12f, 2f, 53f), MathX.Euler(0, i % 2 == 0 ? 0 : 4, 0));
        }
        // One mesh serves all six buoys.
        var buoyMesh = SandboxArt.Buoy();
        for (int i = 0; i < 6; i++)
        {
            var b = scene.CreateObject($"Buoy {i + 1}");
            // The buoys alternate between the two sides of a lane 28 wide, each 5 further out: the
            // first is at (-14, 8) and the last at (14, 33) in x and z.
            b.Transform.Position = new Vector3(i % 2 == 0 ? -14f : 14f, 0f, 8f + i * 5f);
            b.AddComponent<MeshRenderer>().Mesh = buoyMesh;
        }

        // A zone that lights up while the hull is inside.
        var zoneObj = scene.CreateObject("Zone");
        zoneObj.Transform.Position = new Vector3(16f, 0f, 26f);
        var trigger = zoneObj.AddComponent<BoxCollider>();
        // A trigger reports the hull's entry and exit to SandboxZone.
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(10f, 4f, 10f);
        var marker = zoneObj.AddComponent<MeshRenderer>();
        // The marker's size must match the trigger's 10 by 10 footprint, or the frame will not
        // show where the zone begins.
        marker.Mesh = SandboxArt.ZoneMarker(10f);
        zoneObj.AddComponent<SandboxZone>().marker = marker;

        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>().FieldOfView = 55f;
        var chase = cam.AddComponent<SandboxChaseCamera>();
        chase.target = player.Transform;
        // This is where the chase camera settles for a hull at the origin: 16 behind and 7 above,
        // looking at a point 6 ahead and 1.5 up. Its first snap therefore causes no jump. Change
        // these along with its distance and height.
        cam.Transform.Position = new Vector3(0, 7, -16);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 6));

        BuildCanvas(scene, boat, body, wake, zoneObj.GetComponent<SandboxZone>());
    }

    /// <summary>
    /// Returns the new object so that a caller can add more to it, as the quay does with its
    /// collider. The sheds get no collider.
    /// </summary>
    static SceneObject AddStatic(Scene scene, string name, Mesh mesh, Vector3 position, Quaternion rotation)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.IsStatic = true;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o;
    }

    /// <summary>
    /// Widgets are children of the canvas, not of the panel, so their rectangles are in canvas
    /// units and moving the panel means moving each of them.
    /// </summary>
    static void BuildCanvas(Scene scene, SandboxBoat boat, RigidBody body, WakeTrail wake, SandboxZone? zone)
    {
        var ui = scene.CreateObject("Canvas");

        var panel = scene.CreateObject("Panel", ui).AddComponent<Image>();
        panel.Rect = new Rect(16, 16, 520, 210);
        panel.Anchor = Widget.TopLeft;
        panel.Color = new Color(12, 30, 52, 170);
        panel.CornerRadius = 0.12f;
        panel.Outline = new Color(255, 255, 255, 60);

        var title = scene.CreateObject("Title", ui).AddComponent<Text>();
        title.Rect = new Rect(34, 24, 480, 44);
        title.Anchor = Widget.TopLeft;
        title.Align = TextAlign.Left;
        title.FontSize = 30;
        title.Content = "Harbour Ferry · sandbox";

        var help = scene.CreateObject("Help", ui).AddComponent<Text>();
        help.Rect = new Rect(34, 64, 480, 30);
        help.Anchor = Widget.TopLeft;
        help.Align = TextAlign.Left;
        help.FontSize = 18;
        help.Color = new Color(210, 225, 240);
        help.Content = "W/S throttle, A/D rudder, Esc quits";

        var horn = scene.CreateObject("Horn", ui).AddComponent<Button>();
        horn.Rect = new Rect(34, 104, 140, 52);
        horn.Anchor = Widget.TopLeft;
        horn.Label = "Horn";

        var off = scene.CreateObject("Anchor", ui).AddComponent<Button>();
        off.Rect = new Rect(188, 104, 140, 52);
        off.Anchor = Widget.TopLeft;
        off.Label = "Anchor";
        // The button has no handler and stays disabled.
        off.Interactable = false;

        var wakeToggle = scene.CreateObject("Wake Toggle", ui).AddComponent<Toggle>();
        wakeToggle.Rect = new Rect(342, 106, 180, 48);
        wakeToggle.Anchor = Widget.TopLeft;
        wakeToggle.Label = "Wake";
        // Sets the tick without raising ValueChanged. The HUD does not apply this starting state
        // to the wake, so it should agree with the trail's own starting opacity.
        wakeToggle.SetWithoutNotify(true);

        var sunLabel = scene.CreateObject("Sun Label", ui).AddComponent<Text>();
        sunLabel.Rect = new Rect(34, 170, 70, 40);
        sunLabel.Anchor = Widget.TopLeft;
        sunLabel.Align = TextAlign.Left;
        sunLabel.FontSize = 20;
        sunLabel.Content = "Sun";

        var sun = scene.CreateObject("Sun Slider", ui).AddComponent<Slider>();
        sun.Rect = new Rect(100, 174, 410, 32);
        sun.Anchor = Widget.TopLeft;
        // The HUD reads this value in its Start and sets the light from it.
        sun.SetWithoutNotify(0.75f);

        var status = scene.CreateObject("Status", ui).AddComponent<Text>();
        // 240 on each side of a width of 800 centres the line on a 1280 canvas, 12 above the
        // bottom at a height of 720.
        status.Rect = new Rect(240, 672, 800, 36);
        status.Anchor = Widget.Bottom;
        status.FontSize = 22;

        // This source has no clip of its own; the HUD passes hornClip with each one-shot.
        var hornSound = ui.AddComponent<AudioSource>();
        var hud = ui.AddComponent<SandboxHud>();
        // The HUD subscribes to the widgets in its Start, so these references must be in place
        // before that runs.
        hud.status = status;
        hud.boat = boat;
        hud.body = body;
        hud.zone = zone;
        hud.wake = wake;
        hud.horn = horn;
        hud.wakeToggle = wakeToggle;
        hud.sunSlider = sun;
        hud.hornSound = hornSound;
        hud.hornClip = SandboxArt.Horn();

        var wheel = ui.AddComponent<SandboxWheel>();
        wheel.picture = SandboxArt.Wheel();
        wheel.boat = boat;
    }
}
