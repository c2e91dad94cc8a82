/*
 * Judges the game's generated sounds by measuring their samples, without playing them. The
 * theories draw their names from GameSounds.Catalogue, so a new entry is tested without editing
 * this class, and its Loops flag decides whether it must join up end to start or begin and end in
 * silence. The helpers SeamIsSmooth, Pitch and Brightness reduce a clip to a verdict or a number,
 * and the remaining tests compare those numbers between particular sounds.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Content;

public class SoundTests
{
    /// <summary>
    /// Only names go into the theory data, and each test looks its clip up again through Clip, so
    /// results are reported per sound name.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var e in GameSounds.Catalogue) data.Add(e.Name);
        return data;
    }

    public static TheoryData<string> Loops()
    {
        var data = new TheoryData<string>();
        foreach (var e in GameSounds.Catalogue.Where(e => e.Loops)) data.Add(e.Name);
        return data;
    }

    public static TheoryData<string> OneShots()
    {
        var data = new TheoryData<string>();
        foreach (var e in GameSounds.Catalogue.Where(e => !e.Loops)) data.Add(e.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a misspelt or duplicated name fails
    /// the test rather than picking some clip.
    /// </summary>
    static AudioClip Clip(string name) => GameSounds.Catalogue.Single(e => e.Name == name).Clip();

    [Theory, MemberData(nameof(Clips))]
    public void Every_clip_is_audible_and_never_clips(string name)
    {
        var c = Clip(name);
        Assert.Equal(name, c.Name);
        Assert.True(c.Samples.Length > 0);
        Assert.All(c.Samples, s => Assert.True(float.IsFinite(s)));
        float peak = c.Samples.Max(MathF.Abs);
        // The lower bound catches near-silent clips; the upper one leaves headroom below full
        // scale at 1.
        Assert.InRange(peak, 0.2f, 0.9f);
    }

    /// <summary>
    /// A wrap is a click when the jump from the last sample to the first is far bigger than the
    /// steps the sound takes on either side of the seam.
    /// </summary>
    static bool SeamIsSmooth(float[] s, out string why)
    {
        float wrap = MathF.Abs(s[0] - s[^1]);
        const int span = 256;
        double sum = 0;
        int n = 0;
        for (int i = 1; i < span; i++)
        {
            // Adds up squared steps at both ends: 255 from the start and 255 from the end, giving
            // n = 510. The largest index from the end is 256, so a clip needs at least 256
            // samples.
            sum += Sq(s[i] - s[i - 1]) + Sq(s[^i] - s[^(i + 1)]);
            n += 2;
        }
        float local = (float)Math.Sqrt(sum / n);
        why = $"wrap {wrap:0.0000}, local step {local:0.0000}";
        // The wrap may be up to four times the root-mean-square step near the seam, and never
        // above 0.25. The small constant keeps near-silent ends from failing on tiny differences.
        return wrap <= 0.25f && wrap <= 4f * local + 1e-3f;
        static double Sq(float x) => (double)x * x;
    }

    [Theory, MemberData(nameof(Loops))]
    public void Loops_wrap_round_without_a_click(string name)
    {
        var s = Clip(name).Samples;
        Assert.True(SeamIsSmooth(s, out var why), why);
    }

    [Fact]
    public void The_seam_check_hears_a_loop_cut_mid_wave()
    {
        // 10.25 periods of a sine: the loop jumps from the crest back to zero.
        var cut = Enumerable.Range(0, 2205).Select(i => 0.8f * MathF.Sin(MathF.Tau * 10.25f * i / 2205f)).ToArray();
        // Ten whole periods wrap by about 0.023, the same as an ordinary step, and pass; the cut
        // wave wraps by about 0.8 and breaks the 0.25 limit.
        var whole = Enumerable.Range(0, 2205).Select(i => 0.8f * MathF.Sin(MathF.Tau * 10f * i / 2205f)).ToArray();
        Assert.False(SeamIsSmooth(cut, out _));
        Assert.True(SeamIsSmooth(whole, out _));
    }

    [Theory, MemberData(nameof(OneShots))]
    public void One_shots_start_and_stop_in_silence(string name)
    {
        var s = Clip(name).Samples;
        Assert.InRange(MathF.Abs(s[0]), 0f, 1e-3f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 1e-3f);
    }

    [Fact]
    public void Every_name_has_its_own_sound()
    {
        // Compares each pair once by full sample content, so two names sharing one waveform fail
        // even if they are separate objects.
        var all = GameSounds.Catalogue.Select(e => e.Clip()).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(all[i].Samples.AsSpan().SequenceEqual(all[j].Samples), $"{all[i].Name} and {all[j].Name} are the same");
    }

    [Fact]
    public void Clips_are_made_once()
    {
        Assert.Same(GameSounds.Engine, GameSounds.Engine);
        Assert.Same(GameSounds.Click, GameSounds.Click);
    }

    /// <summary>The fundamental between 60 and 400 Hz of the loudest stretch, by autocorrelation.</summary>
    static float Pitch(AudioClip c)
    {
        var s = c.Samples;
        // The window is a tenth of a second and moves by a quarter of itself. At 44100 Hz that is
        // 4410 samples in steps of 1102.
        int win = c.SampleRate / 10, best = 0;
        double loudest = -1;
        for (int at = 0; at + win < s.Length; at += win / 4)
        {
            double e = 0;
            for (int i = at; i < at + win; i++) e += s[i] * s[i];
            if (e > loudest) { loudest = e; best = at; }
        }
        // A lag is a period in samples, so the highest pitch gives the shortest lag: at 44100 Hz,
        // 400 Hz is 110 and 60 Hz is 735.
        int minLag = c.SampleRate / 400, maxLag = c.SampleRate / 60;
        // One entry beyond maxLag is kept so the peak test can look at r[l + 1]. The summing loop
        // stops maxLag + 1 samples early, which keeps s[i + l] inside the window.
        var r = new double[maxLag + 2];
        for (int l = minLag; l <= maxLag + 1; l++)
            for (int i = best; i < best + win - maxLag - 1; i++) r[l] += s[i] * s[i + l];
        double top = r.Skip(minLag).Max();
        // The first strong peak is the period; later ones are its multiples.
        int lag = minLag;
        // Takes the first local peak within 85 % of the best. A 200 Hz tone at 44100 Hz peaks near
        // 220, 441 and 661; choosing a later one would report 100 or 67 Hz. If none qualifies,
        // minLag stands and the result is about 400 Hz.
        for (int l = minLag + 1; l <= maxLag; l++)
            if (r[l] >= 0.85 * top && r[l] >= r[l - 1] && r[l] >= r[l + 1]) { lag = l; break; }
        return c.SampleRate / (float)lag;
    }

    [Theory]
    [InlineData("male metal reaction", "female metal reaction")]
    [InlineData("male wall reaction", "female wall reaction")]
    public void Men_sound_lower_than_women(string male, string female)
    {
        float m = Pitch(Clip(male)), f = Pitch(Clip(female));
        Assert.InRange(m, 80f, 190f);
        Assert.InRange(f, 170f, 360f);
        // The two ranges overlap between 170 and 190 Hz, so the ratio is what guarantees a clear
        // gap: 180 against 185 would pass both ranges but fail here.
        Assert.True(m < f * 0.75f, $"male {m} Hz, female {f} Hz");
    }

    /// <summary>Zero crossings a second: a rough measure of how bright a sound is.</summary>
    static float Brightness(AudioClip c)
    {
        var s = c.Samples;
        // Looks at no more than the first quarter second, where a hit is sounding. A 300 Hz sine
        // crosses zero about 150 times there, which scales to 600 a second.
        int crossings = 0, n = Math.Min(s.Length, c.SampleRate / 4);
        for (int i = 1; i < n; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings * c.SampleRate / (float)n;
    }

    [Fact]
    public void A_clang_rings_brighter_than_a_thud()
    {
        Assert.True(Brightness(GameSounds.MetalHit) > 3f * Brightness(GameSounds.WallHit));
    }

    [Fact]
    public void The_parking_chime_strikes_two_bells()
    {
        var c = GameSounds.ParkingChime;
        // Windows of a fiftieth of a second are short enough to tell one strike from the next; an
        // incomplete window at the end is dropped.
        int win = c.SampleRate / 50;
        var energy = new List<double>();
        for (int at = 0; at + win <= c.Samples.Length; at += win)
        {
            double e = 0;
            for (int i = at; i < at + win; i++) e += c.Samples[i] * c.Samples[i];
            energy.Add(e);
        }
        // A strike is a window much louder than the one before it.
        int strikes = 0;
        for (int i = 1; i < energy.Count; i++) if (energy[i] > 2.5 * energy[i - 1] && energy[i] > 0.05 * energy.Max()) strikes++;
        // The first window has no predecessor to rise from, so a strike at the very start is
        // counted separately. The 5 % floor keeps jumps within the quiet tail from counting.
        Assert.Equal(2, strikes + (energy[0] > 0.05 * energy.Max() ? 1 : 0));
    }

    [Fact]
    public void The_engine_rumbles_low()
    {
        // The ship plays it at 0.4 to 0.8 of its own pitch, so its beat must sit low but audible.
        Assert.InRange(Pitch(GameSounds.Engine), 50f, 120f);
    }
}
