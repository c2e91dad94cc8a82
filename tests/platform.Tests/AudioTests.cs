/*
 * Checks how an AudioSource advances, stops, loops and mixes its clip. A source moves on in two
 * ways: engine frames advance it by elapsed time, and Audio.Mix advances it by the samples it
 * writes, so each test picks the path it wants to measure. Source builds an engine with a single
 * speaker, Ramp supplies recognisable samples, and Soft gives the value the mixer should output
 * for a given input. Broken pitch, volume and clips are covered too, where the output must stay
 * finite.
 */
namespace HarbourFerry.Platform.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// Expected soft clip, applied once to a sample after volume: 0.8 becomes 0.8 / 1.4, about
    /// 0.571. It must match the mixer's curve, or the exact comparisons below fail.
    /// </summary>
    static float Soft(float x) => x / (1f + MathF.Abs(x) * 0.5f);

    /// <summary>
    /// A sawtooth from -0.8 to 0.8 that repeats every 17 samples, so reading a neighbouring sample
    /// gives a different value. The first sample is -0.8, which cannot be mistaken for silence.
    /// </summary>
    static AudioClip Ramp(int samples, int rate = 44100) =>
        new("ramp", Enumerable.Range(0, samples).Select(i => (i % 17 - 8) / 10f).ToArray(), rate);

    static (Engine engine, AudioSource source) Source(AudioClip? clip)
    {
        // Filled in by the scene callback, which has to run before the tuple is returned.
        AudioSource s = null!;
        var engine = Fixture.Start(scene =>
        {
            s = scene.CreateObject("Speaker").AddComponent<AudioSource>();
            s.Clip = clip;
        });
        return (engine, s);
    }

    [Fact]
    public void AClipThatDoesNotLoopStopsAfterItsLengthInUnscaledTime()
    {
        var (engine, s) = Source(Ramp(44100));
        // Game time stands still, so any progress below must come from unscaled time.
        engine.Time.TimeScale = 0f;
        s.Play();
        Fixture.Frames(engine, 3, 0.25f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.75 * 44100, s.Position, 3);
        // The fourth quarter second brings the position exactly to the clip's end, and reaching
        // the end already counts as finished.
        Fixture.Frames(engine, 1, 0.25f);
        Assert.False(s.IsPlaying);
        Assert.Equal(1, s.PlayCount);
    }

    [Fact]
    public void ALoopingClipKeepsPlayingAndWrapsItsPosition()
    {
        var (engine, s) = Source(Ramp(44100));
        s.Loop = true;
        s.Play();
        Fixture.Frames(engine, 10, 0.25f);
        Assert.True(s.IsPlaying);
        Fixture.Frames(engine, 1, 0.1f);
        Assert.Equal(0.6 * 44100, s.Position, 0); // 2.6 s into a 1 s loop
    }

    [Fact]
    public void PitchScalesHowFastTheClipRunsOut()
    {
        var (engine, s) = Source(Ramp(44100));
        s.Pitch = 2f;
        s.Play();
        // At double pitch the one second clip lasts 0.5 s: still playing after the first 0.25 s
        // frame, over after the second.
        Fixture.Frames(engine, 1, 0.25f);
        Assert.True(s.IsPlaying);
        Fixture.Frames(engine, 1, 0.25f);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ASwitchedOffSourceNeitherSoundsNorAdvances(bool disableComponent, bool disableObject)
    {
        var (engine, s) = Source(Ramp(1000));
        s.Play();
        if (disableComponent) s.Enabled = false;
        if (disableObject) s.SceneObject.SetActive(false);
        // The clip is only about 0.023 s long, so a source that advanced at all would have run
        // past its end in these frames.
        Fixture.Frames(engine, 5, 0.25f);
        Assert.Equal(0, s.Position);
        var out1 = new float[64];
        engine.Audio.Mix(out1);
        Assert.All(out1, v => Assert.Equal(0f, v));
        Assert.Equal(0, s.Position);

        // Switched back on, it carries on from where it was.
        s.Enabled = true;
        s.SceneObject.SetActive(true);
        // The first sample coming out proves that neither the frames nor the silent mix used up
        // any of the clip.
        engine.Audio.Mix(out1);
        Assert.Equal(Soft(s.Clip!.Samples[0]), out1[0], 6);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(3f, 3)]
    public void MixingAtAnIntegerPitchReadsEveryNthSampleSoftClipped(float pitch, int stride)
    {
        var clip = Ramp(4000);
        var (engine, s) = Source(clip);
        // With equal rates one output sample moves the position by exactly the pitch, so whole
        // pitches land on whole samples.
        engine.Audio.OutputRate = clip.SampleRate;
        s.Pitch = pitch;
        s.Play();
        var out1 = new float[500];
        engine.Audio.Mix(out1);
        for (int i = 0; i < out1.Length; i++) Assert.Equal(Soft(clip.Samples[i * stride]), out1[i], 6);
        Assert.Equal(500 * stride, s.Position, 6);
        var out2 = new float[10];
        engine.Audio.Mix(out2);
        // The second buffer must start where the first ended: at pitch 3 that is sample 1500, with
        // nothing skipped or repeated at the join.
        Assert.Equal(Soft(clip.Samples[500 * stride]), out2[0], 6);
    }

    [Fact]
    public void VolumeScalesTheMixBeforeTheSoftClip()
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.8f, 100).ToArray(), 44100);
        var (engine, s) = Source(clip);
        s.Volume = 0.5f;
        s.Play();
        var out1 = new float[10];
        engine.Audio.Mix(out1);
        // Volume first gives 0.8 × 0.5 = 0.4, clipped to about 0.333. Clipping first would give
        // about 0.286, so the test tells the two orders apart.
        Assert.All(out1, v => Assert.Equal(Soft(0.4f), v, 6));
    }

    [Fact]
    public void ANonLoopingClipFallsSilentAtItsEndWhileMixing()
    {
        var clip = Ramp(10);
        var (engine, s) = Source(clip);
        s.Play();
        var out1 = new float[20];
        engine.Audio.Mix(out1);
        for (int i = 10; i < 20; i++) Assert.Equal(0f, out1[i]);
        // No engine frame has run, so the mixer itself must notice the end and stop the source.
        Assert.False(s.IsPlaying);
    }

    // clip length, pitch: a looping clip shorter than one step must neither crash nor go quiet
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 3f)]
    [InlineData(3, 7.5f)]
    public void AShortLoopAtHighPitchMixesSafely(int length, float pitch)
    {
        // A constant clip makes each correct read 0.5 wherever the wrap lands, so a gap at the
        // loop point shows up. With 3 samples and pitch 7.5 one step passes the end more than
        // once.
        var clip = new AudioClip("tiny", Enumerable.Repeat(0.5f, length).ToArray(), 44100);
        var (engine, s) = Source(clip);
        s.Loop = true;
        s.Pitch = pitch;
        s.Play();
        var out1 = new float[64];
        engine.Audio.Mix(out1);
        Assert.All(out1, v => Assert.Equal(Soft(0.5f), v, 5));
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Position, 0, length);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.PositiveInfinity)]
    public void ABrokenPitchOrAnEmptyClipNeverCrashes(float pitch)
    {
        // An empty looping clip has no length to wrap by; it must give silence. The pitch under
        // test is applied only in the second half.
        var (engine, s) = Source(new AudioClip("empty", Array.Empty<float>()));
        s.Loop = true;
        s.Play();
        var out1 = new float[32];
        engine.Audio.Mix(out1);
        Fixture.Frames(engine, 2);
        Assert.All(out1, v => Assert.Equal(0f, v));

        var clip = Ramp(100);
        s.Clip = clip;
        s.Pitch = pitch;
        // The volume is broken along with the pitch, since a single NaN would spread through the
        // whole sum. Output and position must both stay finite.
        s.Volume = float.NaN;
        s.Play();
        engine.Audio.Mix(out1);
        Fixture.Frames(engine, 2);
        Assert.All(out1, v => Assert.True(float.IsFinite(v)));
        Assert.True(double.IsFinite(s.Position) && s.Position >= 0);
    }

    [Fact]
    public void ClearingTheClipStopsTheSource()
    {
        var (_, s) = Source(Ramp(100));
        s.Play();
        s.Clip = null;
        Assert.False(s.IsPlaying);
        // Playing without a clip does nothing, so the source must not report that it plays.
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void AOneShotPlaysOverTheSourceAndEnds()
    {
        // The source has no clip of its own, so what is heard comes from the one-shot alone.
        var (engine, s) = Source(null);
        var shot = new AudioClip("shot", Enumerable.Repeat(0.3f, 441).ToArray(), 44100);
        s.PlayOneShot(shot);
        Assert.Equal(1, engine.Audio.OneShotCount);
        var out1 = new float[10];
        engine.Audio.Mix(out1);
        Assert.Equal(Soft(0.3f), out1[0], 6);
        // The shot is 441 samples, 0.01 s, so one 0.02 s frame outlasts it and it must drop off
        // the list.
        Fixture.Frames(engine, 1, 0.02f);
        Assert.Equal(0, engine.Audio.OneShotCount);
    }
}
