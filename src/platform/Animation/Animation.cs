using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>
/// A state-machine animator driven by boolean parameters. The graph itself is scene content:
/// a pose function that reads the parameters and the animator's clock each frame.
/// </summary>
public sealed class Animator : Component
{
    // Room for a graph's parameters from the start: one first set mid-play (a passenger sitting
    // down) would otherwise grow the table then.
    readonly Dictionary<string, bool> bools = new(16);

    /// <summary>Poses the object from the parameters and the seconds the animator has run.</summary>
    public Action<Animator, float>? Graph { get; set; }
    public float Clock { get; private set; }

    public void SetBool(string name, bool value) { if (name != null) bools[name] = value; }
    public bool GetBool(string name) => name != null && bools.TryGetValue(name, out var v) && v;

    protected internal override void FrameStep()
    {
        Clock += Time.DeltaTime;
        Graph?.Invoke(this, Clock);
    }
}

public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>A named clip: a length and a function that poses an object at a time within it.</summary>
public sealed record AnimationClip(string Name, float Length, Action<SceneObject, float>? Pose = null, WrapMode Wrap = WrapMode.Loop);

/// <summary>Plays named clips on its object, one at a time, with wrap modes.</summary>
public sealed class ClipPlayer : Component
{
    readonly Dictionary<string, AnimationClip> clips = new();
    AnimationClip? current;
    float time;

    public WrapMode WrapMode { get; set; } = WrapMode.Loop;
    public string? CurrentClip => current?.Name;
    public bool IsPlaying { get; private set; }

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;
    public bool HasClip(string name) => name != null && clips.ContainsKey(name);

    /// <summary>Starts the named clip from its beginning; an unknown name plays nothing.</summary>
    public bool Play(string name)
    {
        if (name == null || !clips.TryGetValue(name, out var c)) return false;
        if (current == c && IsPlaying) return true;
        current = c; time = 0f; IsPlaying = true;
        WrapMode = c.Wrap;
        return true;
    }

    public bool IsPlayingClip(string name) => IsPlaying && current?.Name == name;

    public void Stop() => IsPlaying = false;

    protected internal override void FrameStep()
    {
        if (!IsPlaying || current == null) return;
        time += Time.DeltaTime;
        float len = MathF.Max(1e-4f, current.Length);
        float t = WrapMode switch
        {
            WrapMode.Loop => time % len,
            WrapMode.PingPong => len - MathF.Abs(time % (2 * len) - len),
            _ => MathF.Min(time, len),
        };
        current.Pose?.Invoke(SceneObject, t);
        if (WrapMode == WrapMode.Once && time >= len) IsPlaying = false;
    }
}

/// <summary>The renderer half of an emitter: only its sorting layer is set by the game.</summary>
public sealed class ParticleRenderer
{
    public string SortingLayerName { get; set; } = "Default";
}

/// <summary>A particle emitter that emits bursts of short-lived sprites.</summary>
public sealed class ParticleEmitter : Component
{
    public struct Particle { public Vector3 Position, Velocity; public float Age, Life, Size; }

    readonly List<Particle> particles = new();

    public float MinEmission { get; set; }
    public float MaxEmission { get; set; }
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 2.5f;
    public float Size { get; set; } = 0.35f;
    public Color Color { get; set; } = new(240, 248, 255, 200);
    public int MaxParticles { get; set; } = 256;
    public ParticleRenderer Renderer { get; } = new();
    public IReadOnlyList<Particle> Particles => particles;
    public int EmittedTotal { get; private set; }

    /// <summary>Emits one burst of a count between the minimum and maximum emission.</summary>
    public int Emit()
    {
        float min = float.IsNaN(MinEmission) ? 0f : MinEmission, max = float.IsNaN(MaxEmission) ? 0f : MaxEmission;
        float lo = MathF.Max(0f, MathF.Min(min, max)), hi = MathF.Max(0f, MathF.Max(min, max));
        int n = (int)MathF.Floor(Engine.Random.Range(lo, hi) + 0.5f);
        Emit(n);
        return n;
    }

    public void Emit(int count)
    {
        if (count <= 0) return;
        var rng = Engine.Random;
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            if (particles.Count >= MaxParticles) particles.RemoveAt(0);
            var dir = new Vector3(rng.Range(-0.5f, 0.5f), rng.Range(0.6f, 1.2f), rng.Range(-0.5f, 0.5f));
            dir = Vector3.Transform(dir, Transform.Rotation);
            particles.Add(new Particle { Position = origin, Velocity = dir * Speed, Life = Lifetime * rng.Range(0.7f, 1.3f), Size = Size });
        }
        EmittedTotal += count;
    }

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Velocity += new Vector3(0, -6f, 0) * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
    }
}
