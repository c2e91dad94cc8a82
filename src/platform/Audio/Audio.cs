namespace HarbourFerry.Platform;

/// <summary>A mono PCM buffer (samples -1..1).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>
/// Plays a clip on its object. The state (clip, playing, position, pitch) lives here, so a run
/// with no audio device behaves exactly like one with sound. A switched-off source is silent
/// and does not advance.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    public AudioClip? Clip
    {
        get => clip;
        set { if (clip == value) return; clip = value; Position = 0; if (value == null) IsPlaying = false; }
    }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool IsPlaying { get; private set; }
    /// <summary>Playback position in samples of the clip.</summary>
    public double Position { get; internal set; }
    /// <summary>Counts calls of <see cref="Play"/>, for tests and the mixer.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (clip == null) return;
        Position = 0;
        IsPlaying = true;
        PlayCount++;
    }

    /// <summary>Plays a clip once over whatever this source plays, without changing its clip.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volume = 1f)
    {
        if (oneShot == null) return;
        Engine.Audio.AddOneShot(this, oneShot, volume);
    }

    public void Stop() { IsPlaying = false; Position = 0; }

    internal bool Audible => IsPlaying && clip != null && IsActiveAndEnabled;

    // A broken pitch or volume from game code must not stall the clip or poison the mix.
    internal double Rate => float.IsNaN(Pitch) ? 1.0 : Math.Clamp(Pitch, 0.01f, 100f);
    internal float Gain => float.IsNaN(Volume) ? 0f : MathX.Clamp01(Volume);

    internal void Advance(double samples)
    {
        if (clip == null || clip.Samples.Length == 0) { IsPlaying = false; return; }
        Position += samples;
        if (Position >= clip.Samples.Length)
        {
            if (Loop) Position %= clip.Samples.Length;
            else { IsPlaying = false; Position = 0; }
        }
    }
}

/// <summary>
/// Mixes every audible source into one stereo-less stream. The desktop pulls mixed samples
/// from it; without a device the engine only advances the sources' positions.
/// </summary>
public sealed class AudioSystem
{
    readonly Engine engine;
    readonly List<AudioSource> sources = new();
    readonly List<OneShot> oneShots = new();

    struct OneShot { public AudioSource Source; public AudioClip Clip; public float Volume; public double Position; }

    internal AudioSystem(Engine engine) => this.engine = engine;

    /// <summary>Set by the desktop when a device mixes; then positions advance as samples are mixed.</summary>
    public bool DeviceMixes { get; set; }
    public int OutputRate { get; set; } = 44100;
    public float MasterVolume { get; set; } = 1f;
    public int OneShotCount => oneShots.Count;

    internal void AddOneShot(AudioSource s, AudioClip clip, float volume)
    {
        if (oneShots.Count >= 16) oneShots.RemoveAt(0);
        oneShots.Add(new OneShot { Source = s, Clip = clip, Volume = volume });
    }

    internal void Advance(Scene scene, float unscaledDelta)
    {
        if (DeviceMixes) return;
        var all = scene.ComponentsOfType<AudioSource>();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { Audible: true } s) s.Advance(unscaledDelta * s.Clip!.SampleRate * s.Rate);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            o.Position += unscaledDelta * o.Clip.SampleRate;
            if (o.Position >= o.Clip.Samples.Length || o.Source.Removed) oneShots.RemoveAt(i);
            else oneShots[i] = o;
        }
    }

    /// <summary>Mixes the next output.Length samples at <see cref="OutputRate"/> and advances every source.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var scene = engine.ActiveScene;
        if (scene == null) return;
        sources.Clear();
        // Indexed: a foreach over the read-only list boxes its enumerator on every mix.
        var all = scene.AllComponents;
        for (int ci = 0; ci < all.Count; ci++)
            if (all[ci] is AudioSource s && s.Audible)
            {
                if (s.Clip!.Samples.Length == 0) s.Advance(0);
                else sources.Add(s);
            }
        foreach (var s in sources)
        {
            var clip = s.Clip!;
            double step = clip.SampleRate / (double)OutputRate * s.Rate;
            float vol = s.Gain * MasterVolume;
            double pos = s.Position;
            var data = clip.Samples;
            for (int i = 0; i < output.Length; i++)
            {
                int i0 = (int)pos;
                if (i0 >= data.Length)
                {
                    if (!s.Loop) break;
                    // Modulo, not one subtraction: at a high pitch a step can pass a short clip more than once.
                    pos %= data.Length; i0 = (int)pos;
                }
                float frac = (float)(pos - i0);
                float a = data[i0], b = data[i0 + 1 < data.Length ? i0 + 1 : (s.Loop ? 0 : i0)];
                output[i] += (a + (b - a) * frac) * vol;
                pos += step;
            }
            s.Advance(output.Length * step);
        }
        for (int k = oneShots.Count - 1; k >= 0; k--)
        {
            var o = oneShots[k];
            if (!o.Source.IsActiveAndEnabled) { oneShots.RemoveAt(k); continue; }
            double step = o.Clip.SampleRate / (double)OutputRate;
            var data = o.Clip.Samples;
            float vol = MathX.Clamp01(float.IsNaN(o.Volume) ? 0f : o.Volume) * o.Source.Gain * MasterVolume;
            for (int i = 0; i < output.Length; i++)
            {
                int i0 = (int)o.Position;
                if (i0 >= data.Length) break;
                output[i] += data[i0] * vol;
                o.Position += step;
            }
            if (o.Position >= data.Length) oneShots.RemoveAt(k); else oneShots[k] = o;
        }
        for (int i = 0; i < output.Length; i++)
        {
            // Soft clip so several loud clips together do not crackle.
            float x = output[i];
            output[i] = x / (1f + MathF.Abs(x) * 0.5f);
        }
    }
}
