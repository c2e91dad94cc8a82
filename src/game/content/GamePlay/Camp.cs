/*
 * Builds the camp's scene objects and gives the helicopter its flight path. Build places
 * everything as an offset from Helipad, captures the helicopter's starting pose and passes it to
 * Fly through the animator's graph, so the flight is worked out from elapsed time and not from the
 * previous frame. WatchTarget re-aims the helipad camera at the helicopter in the late step.
 * GamePlayScene calls Build and gives the returned camera to the helicopter triggers.
 */
using System.Numerics;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// The rescue camp on the north quay east of the terminal: a helipad with a blinking lamp, two
/// tents and the helicopter "Chopper", whose animator (off until the trigger's sequence switches
/// it on) spins the rotor up, lifts off and flies out to sea. The helipad camera is the second
/// of the trigger's cameras.
/// </summary>
public static class Camp
{
    /// <summary>
    /// The 0.02 lifts the pad clear of the quay top, so the two surfaces do not share a plane and
    /// flicker.
    /// </summary>
    public static readonly Vector3 Helipad = new(92f, Meshes.QuayTop + 0.02f, 141f);

    public sealed record Parts(SceneObject Helicopter, SceneObject HelipadCamera, blink Lamp);

    public static Parts Build(Scene scene)
    {
        var root = scene.CreateObject("Camp");
        var pad = scene.CreateObject("Helipad", root);
        pad.IsStatic = true;
        pad.Transform.Position = Helipad;
        pad.AddComponent<MeshRenderer>().Mesh = Meshes.Helipad;
        foreach (var (x, z, yaw) in new[] { (-9.5f, 1.5f, 20f), (-9f, -4f, -10f) })
        {
            var tent = scene.CreateObject("Tent", root);
            tent.IsStatic = true;
            tent.Transform.Position = Helipad + new Vector3(x, 0f, z);
            tent.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
            tent.AddComponent<MeshRenderer>().Mesh = Meshes.Tent;
        }

        var lampPost = scene.CreateObject("Helipad Lamp", root);
        lampPost.Transform.Position = Helipad + new Vector3(6.4f, 0f, 0f);
        lampPost.AddComponent<MeshRenderer>().Mesh = Meshes.LampPost;
        // The glow is a child object of its own, so blink is handed the light without the post.
        // Its centre sits at 3.2, just over the 3.1 high cylinder.
        var light = scene.CreateObject("Helipad Lamp Light", lampPost);
        light.Transform.LocalPosition = new Vector3(0f, Meshes.LampPostHeight, 0f);
        light.AddComponent<MeshRenderer>().Mesh = Meshes.LampGlow;
        var lamp = lampPost.AddComponent<blink>();
        lamp.light = light;

        var heli = scene.CreateObject("Helicopter", root, heliTrigger.ChopperTag);
        heli.Transform.Position = Helipad + new Vector3(0f, 0.2f, 0f);
        heli.Transform.Rotation = MathX.Euler(0f, 200f, 0f);
        heli.AddComponent<MeshRenderer>().Mesh = Meshes.Helicopter;
        var rotor = scene.CreateObject("Rotor", heli);
        rotor.Transform.LocalPosition = Meshes.HelicopterRotorHub;
        rotor.AddComponent<MeshRenderer>().Mesh = Meshes.HelicopterRotor;
        var flight = heli.AddComponent<Animator>();
        // Pose on the pad, read before any flight: Fly moves this same transform, so measuring
        // from its live position would add each frame's offset to the last.
        var home = heli.Transform.Position;
        var facing = heli.Transform.Rotation;
        flight.Graph = (a, t) => Fly(heli.Transform, rotor.Transform, home, facing, t);
        flight.Enabled = false;

        var cam = scene.CreateObject("Helipad Camera", root);
        cam.AddComponent<Camera>().Depth = 2;
        cam.Transform.Position = Helipad + new Vector3(-14f, 7f, -16f);
        cam.Transform.LookAt(Helipad + Vector3.UnitY * 2f);
        cam.AddComponent<WatchTarget>().target = heli.Transform;
        cam.SetActive(false);
        return new Parts(heli, cam, lamp);
    }

    /// <summary>The flight: rotor up to speed in 2 s, a hover, then away over the harbour, climbing.</summary>
    internal static void Fly(Transform heli, Transform rotor, Vector3 home, Quaternion facing, float t)
    {
        // Turns grow as 1.5t² up to 2 s and as 3t after it; both give 6 turns at t = 2, so the
        // angle does not jump there. At t = 1 it is 540 degrees, which the remainder brings to
        // 180.
        float spin = 360f * (3f * t * MathX.Clamp01(t / 2f));
        rotor.LocalRotation = MathX.Euler(0f, spin % 360f, 0f);
        // The climb starts at 2 s and reaches its cap of 8 at 5.2 s; the run out starts at 4 s, so
        // they overlap. At t = 6 lift is 8 and away is 6, which puts the helicopter 9.5 above home
        // and 6 ahead of it.
        float lift = t < 2f ? 0f : MathF.Min(8f, (t - 2f) * 2.5f);
        float away = t < 4f ? 0f : (t - 4f) * (t - 4f) * 1.5f;
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        heli.Position = home + Vector3.UnitY * (lift + away * 0.25f) + forward * away;
        // With facing on the left the tilt is about the helicopter's own axis, whatever its
        // heading. It grows by 6 degrees a second and stops at 12, reached at t = 6.
        heli.Rotation = facing * MathX.Euler(t < 4f ? 0f : MathF.Min(12f, (t - 4f) * 6f), 0f, 0f);
    }
}

/// <summary>A camera that keeps turning to look at its target.</summary>
public sealed class WatchTarget : Component
{
    public Transform? target;
    protected internal override void LateFrameStep()
    {
        // Without a target the camera keeps the aim it was last given.
        if (target != null) Transform.LookAt(target.Position + Vector3.UnitY * 1.5f);
    }
}

public static partial class Meshes
{
    public const float LampPostHeight = 3.2f;

    public static Mesh Tent => Cached("Tent", () =>
    {
        var b = new MeshBuilder();
        // The walls are 3.2 wide at the foot and 4 long; the floor box below is 3.4 by 4.2, so it
        // shows 0.1 on each side.
        Span<Vector2> outline = stackalloc Vector2[] { new(-1.6f, 0f), new(1.6f, 0f), new(0f, 2.1f) };
        MeshKit.Prism(b, outline, -2f, 2f, new Color(64, 112, 70));
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(3.4f, 0.04f, 4.2f), new Color(90, 84, 70));
        return b.Build("Tent");
    });

    public static Mesh LampPost => Cached("LampPost", () =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.09f, 0.07f, LampPostHeight - 0.1f, 6, Palette.RailSteel);
        return b.Build("LampPost");
    });

    public static Mesh LampGlow => Cached("LampGlow", () =>
    {
        var b = new MeshBuilder();
        MeshKit.Ellipsoid(b, Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), 3, 6, new Color(255, 70, 50));
        return b.Build("LampGlow");
    });
}
