using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Ship;

/// <summary>
/// A ship on a water volume whose top is y = 0, run headless at one physics step per frame.
/// Each force of the ship's step is recorded with the game time of that step.
/// </summary>
sealed class ShipRig
{
    public const float Step = 0.02f;

    public readonly Engine Engine;
    public readonly List<(ShipForce Kind, Vector3 Force, Vector3 Point, float Time)> Forces = new();
    public BoatController Boat = null!;
    public ShipController Controller = null!;
    public WaterSurface Water = null!;
    public RigidBody Body = null!;
    public Text SpeedText = null!;
    public SceneObject Player = null!;
    public SceneObject? Spume;

    public ShipRig(Action<SceneObject>? shipSetup = null, Action<WaterSurface>? waterSetup = null,
        int sound = 0, bool withSpume = false, bool withBody = true, Vector3? start = null)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("Sound", sound);
        Engine = new Engine(new EngineOptions { Prefs = prefs });
        Engine.Scenes.Register("GamePlay", scene =>
        {
            var sea = scene.CreateObject("Sea");
            var box = sea.AddComponent<BoxCollider>();
            box.Size = new Vector3(400f, 10f, 400f);
            box.Center = new Vector3(0f, -5f, 0f);
            Water = sea.AddComponent<WaterSurface>();
            waterSetup?.Invoke(Water);

            SpeedText = scene.CreateObject("Speed").AddComponent<Text>();
            SpeedText.Content = "start";

            Player = scene.CreateObject("Player", tag: "Player");
            Player.Transform.Position = start ?? Vector3.Zero;
            if (withBody) Player.AddComponent<RigidBody>();
            Player.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 6f);
            Boat = Player.AddComponent<BoatController>();
            Boat.boatSpeedText = SpeedText;
            Player.AddComponent<ShipStatistics>();
            Controller = Player.AddComponent<ShipController>();
            if (withSpume)
            {
                Spume = scene.CreateObject("Spume", Player);
                Spume.AddComponent<ParticleEmitter>();
                Boat.engineSpume = Spume.Transform;
            }
            shipSetup?.Invoke(Player);
        });
        Engine.LoadSceneNow("GamePlay");
        // The first frame runs the starts (the set-up) and one step that finds no water yet.
        HeadlessRunner.Run(Engine, 1, Step);
        Body = Player.GetComponent<RigidBody>()!;
        Boat.ForceApplied = (kind, force, point) => Forces.Add((kind, force, point, Engine.Time.Time));
    }

    /// <summary>Puts the ship at a pose and velocity as the next step will see it.</summary>
    public void Pose(Vector3 position, Quaternion rotation, Vector3 velocity = default)
    {
        Player.Transform.Position = position;
        Player.Transform.Rotation = rotation;
        Body.Velocity = velocity;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Runs physics steps with the water contact in place before each, recording only the last.</summary>
    public void StepInWater(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            Forces.Clear();
            Boat.waterSurface = Water;
            HeadlessRunner.Run(Engine, 1, Step);
        }
    }

    public void StepDry(int steps = 1)
    {
        Forces.Clear();
        for (int i = 0; i < steps; i++)
        {
            Boat.waterSurface = null;
            HeadlessRunner.Run(Engine, 1, Step);
        }
    }

    public (Vector3 Force, Vector3 Point) Single(ShipForce kind)
    {
        var all = Forces.FindAll(f => f.Kind == kind);
        Assert.Single(all);
        return (all[0].Force, all[0].Point);
    }

    public bool Has(ShipForce kind) => Forces.Exists(f => f.Kind == kind);

    public float StepTime => Forces.Count > 0 ? Forces[0].Time : float.NaN;
}

static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
