/*
 * Checks the animation parts of the engine: Animator, ClipPlayer and ParticleEmitter. Each test
 * creates its component in the scene callback, drives it with engine frames and reads what came
 * out. Poses are not seen on a model; the graph and clip callbacks append to a list or a counter,
 * so the tests can tell how often and with which time they were called. Bad names, negative counts
 * and NaN ranges must be ignored without an exception.
 */
namespace HarbourFerry.Platform.Tests;

public sealed class EngineAnimationTests
{
    [Fact]
    public void AnAnimatorHoldsBoolParametersAndHandsThemToItsGraph()
    {
        Animator a = null!;
        var seen = new List<bool>();
        var engine = Fixture.Start(scene =>
        {
            a = scene.CreateObject("Civilian").AddComponent<Animator>();
            // Called once per frame, so the list records the parameter as the graph saw it on each
            // frame.
            a.Graph = (anim, _) => seen.Add(anim.GetBool("isWalking"));
        });
        Assert.False(a.GetBool("isWalking"));
        // A null name reads as false and, below, setting one is ignored; neither throws.
        Assert.False(a.GetBool(null!));
        Fixture.Frames(engine, 1);
        a.SetBool("isWalking", true);
        a.SetBool(null!, true);
        Fixture.Frames(engine, 1);
        a.SetBool("isWalking", false);
        Fixture.Frames(engine, 1);
        Assert.Equal([false, true, false], seen);
        // Three frames of the default 0.02 s.
        Assert.Equal(0.06f, a.Clock, 4);
    }

    [Fact]
    public void ADisabledAnimatorNeitherPosesNorRunsItsClock()
    {
        Animator a = null!;
        int poses = 0;
        var engine = Fixture.Start(scene =>
        {
            a = scene.CreateObject("Chopper").AddComponent<Animator>();
            a.Graph = (_, _) => poses++;
            a.Enabled = false;
        });
        Fixture.Frames(engine, 5);
        Assert.Equal(0, poses);
        Assert.Equal(0f, a.Clock);
        a.Enabled = true;
        Fixture.Frames(engine, 2);
        // One pose for each of the two frames since switching on; the five frames spent disabled
        // are not made up for.
        Assert.Equal(2, poses);
    }

    /// <summary>
    /// Builds a player with two clips that write to the same list. The one second "swim" clip
    /// records its time as it is and "idle" records it negated, so the sign tells which clip posed.
    /// </summary>
    static (Engine engine, ClipPlayer player, List<float> poses) Player(WrapMode wrap)
    {
        ClipPlayer p = null!;
        var poses = new List<float>();
        var engine = Fixture.Start(scene =>
        {
            p = scene.CreateObject("Swimmer").AddComponent<ClipPlayer>();
            p.AddClip(new AnimationClip("swim", 1f, (_, t) => poses.Add(t), wrap));
            p.AddClip(new AnimationClip("idle", 2f, (_, t) => poses.Add(-t)));
        });
        return (engine, p, poses);
    }

    // wrap mode, seconds played in 0.25 s frames, the clip time posed last, still playing
    [Theory]
    [InlineData(WrapMode.Loop, 3, 0.75f, true)]
    [InlineData(WrapMode.Loop, 5, 0.25f, true)]
    [InlineData(WrapMode.Once, 3, 0.75f, true)]
    [InlineData(WrapMode.Once, 4, 1f, false)]
    [InlineData(WrapMode.ClampForever, 7, 1f, true)]
    [InlineData(WrapMode.PingPong, 2, 0.5f, true)]
    [InlineData(WrapMode.PingPong, 5, 0.75f, true)]
    [InlineData(WrapMode.PingPong, 8, 0f, true)]
    public void AClipIsPosedByItsWrapMode(WrapMode wrap, int frames, float lastPose, bool playing)
    {
        var (engine, p, poses) = Player(wrap);
        Assert.True(p.Play("swim"));
        Fixture.Frames(engine, frames, 0.25f);
        // Five frames are 1.25 s: Loop wraps that to 0.25, while PingPong runs back from the end
        // to 0.75. At 2 s PingPong is at 0 again.
        Assert.Equal(lastPose, poses[^1], 4);
        // Only Once ends by itself. ClampForever holds the last pose and still counts as playing.
        Assert.Equal(playing, p.IsPlaying);
        Assert.Equal(playing, p.IsPlayingClip("swim"));
    }

    [Fact]
    public void AnOnceClipStopsPosingAfterItsEnd()
    {
        var (engine, p, poses) = Player(WrapMode.Once);
        p.Play("swim");
        Fixture.Frames(engine, 8, 0.25f);
        // Poses fall at 0.25, 0.5, 0.75 and 1 s; the end itself is still posed and the other four
        // frames add nothing.
        Assert.Equal(4, poses.Count);
    }

    [Fact]
    public void PlayingAnotherClipSwitchesAndRestartsIt()
    {
        var (engine, p, poses) = Player(WrapMode.Loop);
        p.Play("swim");
        Fixture.Frames(engine, 2, 0.25f);
        Assert.True(p.Play("idle"));
        Fixture.Frames(engine, 1, 0.25f);
        Assert.Equal("idle", p.CurrentClip);
        // The new clip starts from zero: carrying over the 0.5 s already played would have given
        // -0.75.
        Assert.Equal(-0.25f, poses[^1], 4);
    }

    [Theory]
    [InlineData("fly")]
    [InlineData("")]
    [InlineData(null)]
    public void AnUnknownClipNamePlaysNothing(string? name)
    {
        var (engine, p, poses) = Player(WrapMode.Loop);
        Assert.False(p.Play(name!));
        Assert.False(p.HasClip(name!));
        // Frames run after the refused call to show that no clip was started behind the false
        // result.
        Fixture.Frames(engine, 3);
        Assert.False(p.IsPlaying);
        Assert.Null(p.CurrentClip);
        Assert.Empty(poses);
    }

    [Fact]
    public void AnUnknownNameLeavesTheCurrentClipPlaying()
    {
        var (engine, p, _) = Player(WrapMode.Loop);
        p.Play("swim");
        // A refused name must not stop or restart what is already playing.
        Assert.False(p.Play("fly"));
        Fixture.Frames(engine, 1);
        Assert.True(p.IsPlayingClip("swim"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 3f)]
    [InlineData(2f, 6f)]
    [InlineData(6f, 2f)]
    [InlineData(-4f, 1f)]
    public void ABurstEmitsBetweenTheMinimumAndMaximum(float min, float max)
    {
        ParticleEmitter e = null!;
        var engine = Fixture.Start(scene =>
        {
            e = scene.CreateObject("Splash").AddComponent<ParticleEmitter>();
            e.MinEmission = min; e.MaxEmission = max;
        });
        // Expected whole-number limits: the two ends may come in either order, and negative ones
        // count as zero. So 6 and 2 give 2 to 6, and -4 and 1 give 0 to 1.
        int lo = (int)MathF.Max(0f, MathF.Min(min, max)), hi = (int)MathF.Max(0f, MathF.Max(min, max));
        var counts = new HashSet<int>();
        int total = 0;
        for (int i = 0; i < 300; i++)
        {
            int n = e.Emit();
            Assert.InRange(n, lo, hi);
            counts.Add(n);
            total += n;
            Fixture.Frames(engine, 1, 1f); // long enough for every particle to die
        }
        // Both limits must turn up, so the range includes its ends. The widest case has five
        // possible counts, so 300 bursts make a miss by chance practically impossible.
        Assert.Contains(lo, counts);
        Assert.Contains(hi, counts);
        Assert.Equal(total, e.EmittedTotal);
        if (hi == 0) Assert.Empty(e.Particles);
    }

    [Fact]
    public void ParticlesAgeAndDieAndNeverExceedTheCap()
    {
        ParticleEmitter e = null!;
        var engine = Fixture.Start(scene =>
        {
            e = scene.CreateObject("Splash").AddComponent<ParticleEmitter>();
            e.MaxParticles = 10;
            e.Lifetime = 0.5f;
        });
        e.Emit(25);
        Assert.Equal(10, e.Particles.Count);
        // The total counts the particles asked for, not the ten that fitted under the cap.
        Assert.Equal(25, e.EmittedTotal);
        // A negative count emits nothing and must not lower the total.
        e.Emit(-3);
        Assert.Equal(25, e.EmittedTotal);
        Fixture.Frames(engine, 1, 0.1f);
        // After 0.1 s of a 0.5 s lifetime the particles are still alive, and they have aged and
        // risen. The full second that follows outlasts them.
        Assert.All(e.Particles, p => Assert.True(p.Age > 0f && p.Position.Y > 0f));
        Fixture.Frames(engine, 4, 0.25f);
        Assert.Empty(e.Particles);
    }

    [Fact]
    public void ABrokenEmissionRangeEmitsNothing()
    {
        ParticleEmitter e = null!;
        Fixture.Start(scene =>
        {
            e = scene.CreateObject("Splash").AddComponent<ParticleEmitter>();
            e.MinEmission = float.NaN; e.MaxEmission = float.NaN;
        });
        // A range of NaN has no usable whole number, so the burst counts as zero and the total
        // stays unchanged.
        Assert.Equal(0, e.Emit());
        Assert.Equal(0, e.EmittedTotal);
    }
}
