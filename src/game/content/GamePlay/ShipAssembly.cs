using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>The player's ferry "Player": hull, physics, controls integrator, cosmetics, seats and camera mount.</summary>
public static class ShipAssembly
{
    /// <summary>
    /// Seat points on the open deck, clear of the cabin (x across, z along, y the deck): four on
    /// the foredeck, eight in two rows on the afterdeck. Each carries a bench.
    /// </summary>
    public static readonly (string Name, Vector3 At)[] Seats =
    {
        ("Civilian_MalePoint1", new(-0.75f, 1.0f, 2.75f)),
        ("Civilian_MalePoint2", new(0.75f, 1.0f, 2.75f)),
        ("Civilian_MalePoint3", new(-0.55f, 1.0f, 3.65f)),
        ("Civilian_MalePoint4", new(0.55f, 1.0f, 3.65f)),
        ("Civilian_MalePoint5", new(-1.2f, 1.0f, -3.85f)),
        ("Civilian_FemalePoint1", new(-0.4f, 1.0f, -3.85f)),
        ("Civilian_FemalePoint2", new(0.4f, 1.0f, -3.85f)),
        ("SwimmerPoint1", new(1.2f, 1.0f, -3.85f)),
        ("SwimmerPoint2", new(-1.2f, 1.0f, -4.75f)),
        ("SwimmerPoint3", new(-0.4f, 1.0f, -4.75f)),
        ("SwimmerPoint4", new(0.4f, 1.0f, -4.75f)),
        ("SwimmerPoint5", new(1.2f, 1.0f, -4.75f)),
    };

    /// <summary>The deck point walking passengers head for.</summary>
    public const string GangwayName = "Gangway";

    public sealed record Parts(SceneObject Player, BoatController Boat, ShipController Controller, SceneObject MainCamera, SceneObject Hull);

    /// <summary>The child that carries the hull's solid box.</summary>
    public const string HullSolidName = "Hull Solid";
    /// <summary>The bow's narrower solid steps are named this, then 1, 2, … from the shoulders.</summary>
    public const string BowSolidName = "Hull Bow Solid";

    /// <summary>
    /// The ship's own collider, which a pickup dock counts while it stays: a small trigger at the
    /// ship's centre, the point the waiting passengers measure their jump from. So a pickup counts
    /// by where the middle of the ship is, not by a corner of the hull touching it.
    /// </summary>
    public static readonly Vector3 MiddleSize = new(1f, 2.4f, 1f);
    /// <summary>The hull-damage volume, a little larger than the hull; the destination counts any touch of it.</summary>
    public static Vector3 HullVolumeSize => new(ShipTrialScene.HullSize.X + 0.6f, 2.4f, ShipTrialScene.HullSize.Z + 0.6f);

    /// <summary>The hull's main solid box of a ship built here, from the stern to the bow's shoulders (the root carries only the small middle trigger).</summary>
    public static BoxCollider? HullSolid(SceneObject player) => player.Transform.FindChild(HullSolidName)?.SceneObject.GetComponent<BoxCollider>();

    /// <summary>Every solid box of the hull: the main one and the bow's steps.</summary>
    public static List<BoxCollider> HullSolids(SceneObject player)
    {
        var all = new List<BoxCollider>();
        foreach (var child in player.Transform.Children)
            if ((child.SceneObject.Name == HullSolidName || child.SceneObject.Name.StartsWith(BowSolidName, StringComparison.Ordinal))
                && child.SceneObject.GetComponent<BoxCollider>() is { IsTrigger: false } b) all.Add(b);
        return all;
    }

    /// <summary>The drawn bow narrows over this many metres to its stem.</summary>
    public const float BowLength = 2.5f;
    // Each side slab reaches this far in from the raked side, and stops this short of the stem,
    // so that no corner of it stands outside the drawn hull.
    const float BowSlab = 1.2f, BowStemGap = 0.3f;
    const float SolidHeight = 2.2f, SolidCentreY = -0.1f;

    static void AddSolid(Scene scene, SceneObject player, string name, Vector3 size, Vector3 centre, float heading)
    {
        var o = scene.CreateObject(name, player);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalRotation = MathX.Euler(0f, heading, 0f);
        o.AddComponent<BoxCollider>().Size = size;
    }

    public static Parts Build(Scene scene, Vector3 position, float heading, Text? speedText)
    {
        var size = ShipTrialScene.HullSize;
        var player = scene.CreateObject("Player", tag: "Player");
        player.Transform.Position = position;
        player.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        var body = player.AddComponent<RigidBody>();
        body.Mass = ShipTrialScene.Mass;
        // Where two solids meet, or with thrust held into a wall, the solver alone can leave the hull inside.
        body.KeepOutOfStaticSolids = true;
        // The handling was tuned on a plain box of the hull's size; the shaped bow below keeps it.
        body.InertiaBox = new Vector3(size.X, SolidHeight, size.Z);
        body.InertiaBoxCenter = new Vector3(0f, SolidCentreY, 0f);
        // The solid hull on a child, so that its tag is not the ship's: a pickup sees only the
        // middle below, while contacts still reach the ship through its body.
        // Full beam back from the bow's shoulders, then a slab along each side of the drawn bow:
        // a square bow's corners caught pier ends the drawn hull was clear of, and stopped dead
        // where a raked side glances off.
        float half = size.Z / 2f, shoulder = half - BowLength;
        AddSolid(scene, player, HullSolidName, new Vector3(size.X, SolidHeight, size.Z - BowLength), new Vector3(0f, SolidCentreY, (shoulder - half) / 2f), 0f);
        var side = new Vector2(size.X / 2f, BowLength);
        float rake = MathF.Atan2(side.X, side.Y) * 180f / MathF.PI, along = side.Length() - BowStemGap;
        var d = Vector2.Normalize(side);
        foreach (float sign in stackalloc[] { -1f, 1f })
        {
            // From the shoulder at (sign × half beam, shoulder) toward the stem, reaching inward.
            var dir = new Vector2(-sign * d.X, d.Y);
            var inward = new Vector2(-sign * d.Y, -d.X);
            var centre = new Vector2(sign * size.X / 2f, shoulder) + dir * (along / 2f) + inward * (BowSlab / 2f);
            AddSolid(scene, player, $"{BowSolidName} {(sign < 0f ? 1 : 2)}", new Vector3(BowSlab, SolidHeight, along), new Vector3(centre.X, SolidCentreY, centre.Y), -sign * rake);
        }
        var middle = player.AddComponent<BoxCollider>();
        middle.IsTrigger = true;
        middle.Size = MiddleSize;

        var boat = player.AddComponent<BoatController>();
        boat.mass = ShipTrialScene.Mass;
        boat.motorForce = ShipTrialScene.MotorForce;
        boat.size = size;
        boat.rudderSensivity = ShipTrialScene.RudderSensivity;
        boat.angularDrag = ShipTrialScene.AngularDrag;
        boat.cogY = ShipTrialScene.CogY;
        boat.volume = ShipTrialScene.Volume;
        boat.engineSound = GameSounds.Engine;
        boat.boatSpeedText = speedText;
        player.AddComponent<AudioSource>();
        player.AddComponent<ShipStatistics>().turningSpeed = ShipTrialScene.TurningSpeed;
        var controller = player.AddComponent<ShipController>();
        // Off until the physics step finds the ship under way.
        controller.Enabled = false;

        // The hull-damage volume, a little larger than the hull, on its own object so its
        // sounds never take over the engine's source.
        var hull = scene.CreateObject("Hull Volume", player, "PlayerCollider");
        var volume = hull.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = HullVolumeSize;
        volume.Center = new Vector3(0f, 0f, 0f);
        var hits = hull.AddComponent<collisionDetection>();
        hits.metalCollisionSound = GameSounds.MetalHit;
        hits.wallCollisionSound = GameSounds.WallHit;
        hits.femaleMetalReactionSound = GameSounds.FemaleMetalReaction;
        hits.maleMetalReactionSound = GameSounds.MaleMetalReaction;
        hits.femaleWallReactionSound = GameSounds.FemaleWallReaction;
        hits.maleWallReactionSound = GameSounds.MaleWallReaction;
        hits.civilianMetalReactionSound = GameSounds.CivilianMetalReaction;
        hits.civilianWallReactionSound = GameSounds.CivilianWallReaction;

        // The model, stretched to the hull the physics is tuned for.
        var model = scene.CreateObject("Model", player);
        model.AddComponent<ShipTilt>().control = controller;
        var hullModel = scene.CreateObject("Hull Model", model);
        hullModel.AddComponent<ShipBobble>().control = controller;
        hullModel.Transform.LocalScale = new Vector3(size.X / Meshes.FerryBeam, 1f, size.Z / Meshes.FerryLength);
        hullModel.AddComponent<MeshRenderer>().Mesh = Meshes.Player;

        var wake = scene.CreateObject("Wake", player);
        wake.Transform.LocalPosition = new Vector3(0f, 0.05f, -size.Z / 2f);
        wake.AddComponent<WakeTrail>().Width = size.X * 0.8f;
        wake.AddComponent<ShipTrail>().control = controller;

        var spume = scene.CreateObject("Engine Spume", player);
        spume.Transform.LocalPosition = new Vector3(0f, 0.1f, -size.Z / 2f - 0.3f);
        spume.AddComponent<ParticleEmitter>();
        spume.AddComponent<cameraRotationControl>();
        boat.engineSpume = spume.Transform;

        foreach (var (name, at) in Seats)
        {
            var seat = scene.CreateObject(name, player);
            seat.Transform.LocalPosition = at;
            scene.CreateObject("Bench", seat).AddComponent<MeshRenderer>().Mesh = Meshes.SeatBench;
        }
        var gangway = scene.CreateObject(GangwayName, player);
        gangway.Transform.LocalPosition = new Vector3(0f, Meshes.FerryDeckHeight, 0.4f);

        var mount = scene.CreateObject("Camera Mount", player);
        mount.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
        var cam = scene.CreateObject("Main Camera", mount);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var follow = cam.AddComponent<ShipCamera>();
        follow.control = controller;
        follow.distance = Curve.Linear(0f, 24f, 1f, 30f);
        follow.angle = Curve.Linear(0f, 14f, 1f, 10f);
        return new Parts(player, boat, controller, cam, hull);
    }
}
