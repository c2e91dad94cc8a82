using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// Handling trial: the real ship components on a stand-in ferry in open water, with a quay and
/// obstacles to bump into, the on-screen controls of all three modes and M to switch modes.
/// </summary>
public static class ShipTrialScene
{
    public const string Name = "ShipTrial";

    // A 12 m harbour ferry. Top speed is about 9 m/s (readout near 90); the drags give a time
    // constant of roughly six seconds, so it gathers way and coasts like a heavy boat but answers
    // the throttle within a couple of seconds.
    public const float Mass = 3000f;
    public const float MotorForce = 4600f;
    public static readonly Vector3 HullSize = new(4f, 3f, 12f);
    // A harbour asks for tight turns: full rudder (about 46° of thrust) turns 90° in about 5 s at
    // harbour speed, and the stiff angular drag stops the swing within about 1.5 s of centring.
    public const int RudderSensivity = 320;
    public const float AngularDrag = 2f;
    public const float CogY = -0.5f;
    public const int Volume = 9000;
    // Tilt at 0.5 g or a full wheel at sensitivity 0.5 settles the integrator at 0.1, so this
    // gives about 18°/s, close to full rudder at harbour speed in button mode.
    public const float TurningSpeed = 180f;
    public const float SwellFrequency1 = 0.8f;

    public static void Build(Scene scene)
    {
        var light = scene.Lighting;
        light.Sky = new Color(150, 196, 230);
        light.Fog = new Color(176, 206, 226);
        light.FogStart = 150f;
        light.FogEnd = 700f;

        var sea = scene.CreateObject("Sea");
        sea.AddComponent<SeaRenderer>();
        var water = sea.AddComponent<WaterSurface>();
        water.waveFreq1 = SwellFrequency1;
        var volume = sea.AddComponent<BoxCollider>();
        // The volume's top is the sea level the ship floats at.
        volume.Size = new Vector3(1600f, 20f, 1600f);
        volume.Center = new Vector3(0f, -10f, 0f);
        volume.IsTrigger = true;

        var hud = BuildHud(scene, out var speedText, out var modeText, out var hintText);
        var ship = ShipAssembly.Build(scene, new Vector3(0f, 0f, -20f), 0f, speedText);
        var controller = ship.Controller;

        BuildHarbour(scene);
        // A swimmer off to the west, clear of the trial runs, to try a rescue (throttle released) or the penalty (held) by hand.
        PassengerContent.Swimmer(scene, scene.CreateObject("Swimmers"), new Swimmer("Swimmer01", new[] { (-40f, 10f), (-34f, 14f), (-34f, 6f) }), 0, ship.Player);
        BuildControls(scene, hud, controller, modeText, hintText);
    }

    static void BuildHarbour(Scene scene)
    {
        var quayColour = new Color(170, 166, 158);
        AddBlock(scene, "Quay", "Wall", new Vector3(0f, 0f, 160f), new Vector3(120f, 4f, 14f), quayColour);
        AddBlock(scene, "Breakwater West", "Wall", new Vector3(-90f, 0f, 70f), new Vector3(10f, 4f, 110f), quayColour);
        AddBlock(scene, "Breakwater East", "Wall", new Vector3(90f, 0f, 70f), new Vector3(10f, 4f, 110f), quayColour);
        var steel = new Color(96, 104, 112);
        AddBlock(scene, "Pontoon", "Metal", new Vector3(-30f, 0f, 60f), new Vector3(6f, 2f, 16f), steel);
        AddBlock(scene, "Barge", "Metal", new Vector3(35f, 0f, 95f), new Vector3(10f, 3f, 24f), steel);
        int i = 0;
        foreach (var p in new[] { new Vector3(-12f, 0f, 30f), new Vector3(14f, 0f, 45f), new Vector3(-14f, 0f, 118f) })
        {
            var buoy = scene.CreateObject($"Buoy {++i}", tag: "Metal");
            buoy.IsStatic = true;
            buoy.Transform.Position = p;
            buoy.AddComponent<MeshRenderer>().Mesh = Meshes.Buoy(red: i % 2 == 1);
            var c = buoy.AddComponent<BoxCollider>();
            c.Size = new Vector3(2.4f, 3.2f, 2.4f);
            c.Center = new Vector3(0f, -0.2f, 0f);
        }
    }

    static void AddBlock(Scene scene, string name, string tag, Vector3 position, Vector3 size, Color colour)
    {
        var o = scene.CreateObject(name, tag: tag);
        o.IsStatic = true;
        o.Transform.Position = position;
        o.AddComponent<MeshRenderer>().Mesh = ShipTrialMeshes.Block(name, size, colour.Scale(1.1f), colour);
        o.AddComponent<BoxCollider>().Size = size;
    }

    static SceneObject BuildHud(Scene scene, out Text speed, out Text mode, out Text hint)
    {
        var hud = scene.CreateObject("HUD");
        var panel = hud.AddComponent<Image>();
        panel.Rect = new Rect(540f, 12f, 200f, 78f);
        panel.Anchor = Widget.Top;
        panel.Color = new Color(10, 30, 50, 150);
        panel.CornerRadius = 0.3f;

        var label = scene.CreateObject("Speed Label", hud).AddComponent<Text>();
        label.Rect = new Rect(540f, 14f, 200f, 24f);
        label.Anchor = Widget.Top;
        label.FontSize = 20f;
        label.Content = "SPEED";

        speed = scene.CreateObject("Speed", hud).AddComponent<Text>();
        speed.Rect = new Rect(540f, 38f, 200f, 48f);
        speed.Anchor = Widget.Top;
        speed.FontSize = 40f;
        speed.Content = "0.0";

        mode = scene.CreateObject("Mode", hud).AddComponent<Text>();
        mode.Rect = new Rect(20f, 14f, 480f, 30f);
        mode.Anchor = Widget.TopLeft;
        mode.Align = TextAlign.Left;
        mode.FontSize = 24f;

        hint = scene.CreateObject("Hint", hud).AddComponent<Text>();
        hint.Rect = new Rect(20f, 46f, 480f, 26f);
        hint.Anchor = Widget.TopLeft;
        hint.Align = TextAlign.Left;
        hint.FontSize = 18f;
        return hud;
    }

    static void BuildControls(Scene scene, SceneObject hud, ShipController controller, Text modeText, Text hintText)
    {
        var controlsObject = scene.CreateObject("Controls");
        var controls = controlsObject.AddComponent<BoatControls>();

        var boatControls = scene.CreateObject("boatControls", hud);
        var race = AddButton(scene, boatControls, "Race", "AHEAD", new Rect(1110f, 540f, 150f, 150f), Widget.BottomRight, new Color(40, 140, 70));
        var brake = AddButton(scene, boatControls, "Brake", "ASTERN", new Rect(950f, 590f, 140f, 100f), Widget.BottomRight, new Color(170, 60, 50));
        BoatControls.Bind(race, controls.OnRaceDown, controls.OnRaceUp);
        BoatControls.Bind(brake, controls.OnBrakeDown, controls.OnBrakeUp);

        var turnButtons = scene.CreateObject("button", hud);
        var left = AddButton(scene, turnButtons, "Left", "LEFT", new Rect(30f, 580f, 130f, 110f), Widget.BottomLeft, new Color(38, 104, 160));
        var right = AddButton(scene, turnButtons, "Right", "RIGHT", new Rect(180f, 580f, 130f, 110f), Widget.BottomLeft, new Color(38, 104, 160));
        BoatControls.Bind(left, controls.leftdown, controls.leftup);
        BoatControls.Bind(right, controls.rightPointerdown, controls.rightup);

        // Shown by the integrator in button mode once the ship is under way.
        var btn = scene.CreateObject("btn", hud);
        var underWay = btn.AddComponent<Text>();
        underWay.Rect = new Rect(30f, 540f, 280f, 30f);
        underWay.Anchor = Widget.BottomLeft;
        underWay.FontSize = 18f;
        underWay.Content = "RUDDER";
        btn.SetActive(false);

        var wheelObject = scene.CreateObject("Steering");
        var wheel = wheelObject.AddComponent<Direction>();
        wheel.wheelTexture = Textures.SteeringWheel;
        wheelObject.SetActive(false);

        controller.btn = btn;
        controller.Steering = wheelObject;

        var keys = controlsObject.AddComponent<DesktopShipInput>();
        keys.raceButton = race;
        keys.brakeButton = brake;
        keys.leftButton = left;
        keys.rightButton = right;
        keys.wheel = wheel;

        var modes = controlsObject.AddComponent<ControlModeSwitch>();
        modes.turnButtons = turnButtons;
        modes.wheelObject = wheelObject;
        modes.btn = btn;
        modes.ship = controller;
        modes.modeText = modeText;
        modes.hintText = hintText;
    }

    static Button AddButton(Scene scene, SceneObject parent, string name, string label, Rect rect, Vector2 anchor, Color colour)
    {
        var b = scene.CreateObject(name, parent).AddComponent<Button>();
        b.Rect = rect;
        b.Anchor = anchor;
        b.Label = label;
        b.Color = colour;
        b.FontSize = 30f;
        return b;
    }
}
