/*
 * Measures four costs of level 1: a physics step, a whole headless frame, the baking of static
 * meshes and an audio mix. Program hands the command line to BenchmarkDotNet, which runs a class's
 * setup outside the timing and then calls its benchmark method many times. The setups share
 * Level.Open, so each class works on its own engine that has already played 600 frames. State
 * carries over between calls, so the physics and frame benchmarks time a level that keeps moving.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using HarbourFerry.Desktop.Rendering;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Micro;

/// <summary>Micro-benchmarks with allocation counts: `dotnet run -c Release --project bench/HarbourFerry.Micro -- --filter '*'`.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

/// <summary>Level 1 after its first seconds under the autopilot, as the micro-benchmarks find it.</summary>
static class Level
{
    public static Engine Open()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        // Set before StartLevel, so the level opens with the autopilot already chosen.
        GameLaunch.Autopilot = true;
        // Stops here rather than let a benchmark time an engine without its level.
        if (!GameLaunch.StartLevel(engine, 1)) throw new InvalidOperationException("level 1 did not open");
        HeadlessRunner.Run(engine, 600);
        return engine;
    }
}

[MemoryDiagnoser]
public class PhysicsStep
{
    Scene scene = null!;

    [GlobalSetup]
    public void Setup() => scene = Level.Open().ActiveScene!;

    [Benchmark(Description = "physics step and events, level 1")]
    public void Step()
    {
        scene.Physics.Step(GameTime.FixedStep);
        scene.Physics.DispatchEvents();
    }
}

[MemoryDiagnoser]
public class Frame
{
    Engine engine = null!;

    [GlobalSetup]
    public void Setup() => engine = Level.Open();

    [Benchmark(Description = "whole headless frame, level 1")]
    public void Run() => HeadlessRunner.Run(engine, 1);
}

[MemoryDiagnoser]
public class Bake
{
    Scene scene = null!;

    [GlobalSetup]
    public void Setup() => scene = Level.Open().ActiveScene!;

    [Benchmark(Description = "bake of level 1's static meshes (no upload)")]
    public int Chunks()
    {
        var writer = new MeshChunkWriter { Upload = false };
        foreach (var o in scene.Objects)
        {
            if (!o.IsStatic || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is MeshRenderer { Mesh: { } mesh } mr && mr.IsActiveAndEnabled) writer.Add(mesh, mr.LocalOffset * o.Transform.LocalToWorld, mr.Tint);
        }
        // Returning the count keeps the JIT from dropping the work as unused.
        return writer.Finish().Count;
    }
}

[MemoryDiagnoser]
public class Mixer
{
    Engine engine = null!;
    /// <summary>
    /// Allocated once with the object, so the benchmark's allocation figure leaves it out.
    /// </summary>
    readonly float[] buffer = new float[1024];

    [GlobalSetup]
    public void Setup()
    {
        engine = Level.Open();
        engine.Audio.DeviceMixes = true;
    }

    [Benchmark(Description = "mix 1024 samples of level 1's sources")]
    public void Mix() => engine.Audio.Mix(buffer);
}
