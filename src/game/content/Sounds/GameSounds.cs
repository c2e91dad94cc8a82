/*
 * Synthesizes the game's sound effects, voices, ambiences and music as float sample buffers and
 * wraps them in clips. Reading a clip property goes through Get, which runs the matching generator
 * on the first request and hands back the cached clip after that. A generator mixes oscillators,
 * seeded noise, filters and struck partials into a buffer, often through Put, and passes the
 * buffer to Finish, which sets the peak level. Looping clips must mix with wrap on and use parts
 * that fit the loop length; one-shots let Finish fade their ends. Random generators are created
 * with fixed seeds and drawn from in sequence, so reordering the draws changes the resulting
 * sound.
 */
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// Every clip the game plays, synthesized once on first use (mono, 22,050 Hz). Names are what
/// scenes assign to the components' clip fields. Loops are rendered on a circle, so whatever
/// rings past the end lands at the start and the seam cannot click.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Seconds become sample counts through this rate: 0.5 s is 11,025 samples. The highest
    /// frequency it can carry is half of it, 11,025 Hz, which is the limit Strike checks and Pre
    /// stays below.
    /// </summary>
    const int Rate = 22050;
    /// <summary>
    /// Keyed by the name passed to Get, so two properties sharing a name would both return
    /// whichever clip was built first. Access it under the lock in Get.
    /// </summary>
    static readonly Dictionary<string, AudioClip> cache = new();

    public static AudioClip MenuMusic => Get("menu music", Music.Menu);
    public static AudioClip GameMusic => Get("game music", Music.Game);
    public static AudioClip Click => Get("click", Hits.Click);
    public static AudioClip Engine => Get("engine", Ambience.Engine);
    public static AudioClip ParkingChime => Get("parking chime", Jingles.ParkingChime);
    public static AudioClip Beautiful => Get("beautiful", Jingles.Beautiful);
    public static AudioClip MetalHit => Get("metal hit", Hits.Metal);
    public static AudioClip WallHit => Get("wall hit", Hits.Wall);
    public static AudioClip HullKnock => Get("hull knock", Hits.HullKnock);
    /// <summary>
    /// The number is the noise and vibrato seed. A lambda delays the synthesis, so nothing is
    /// rendered until Get misses the cache.
    /// </summary>
    public static AudioClip MaleMetalReaction => Get("male metal reaction", () => Voices.Oh(Voices.Male, 11));
    public static AudioClip FemaleMetalReaction => Get("female metal reaction", () => Voices.Oh(Voices.Female, 12));
    /// <summary>
    /// Passes the utterance itself to Both, which renders it for a male and a female speaker with
    /// seeds 13 and 113 and mixes the two.
    /// </summary>
    public static AudioClip CivilianMetalReaction => Get("civilian metal reaction", () => Voices.Both(Voices.Oh, 13));
    public static AudioClip MaleWallReaction => Get("male wall reaction", () => Voices.Hey(Voices.Male, 14));
    public static AudioClip FemaleWallReaction => Get("female wall reaction", () => Voices.Hey(Voices.Female, 15));
    public static AudioClip CivilianWallReaction => Get("civilian wall reaction", () => Voices.Both(Voices.Hey, 16));
    public static AudioClip Wireless => Get("wireless", Ambience.Wireless);
    public static AudioClip HarbourAmbience => Get("harbour ambience", Ambience.Harbour);
    public static AudioClip WaterAmbience => Get("water ambience", Ambience.Water);
    public static AudioClip TypingTick => Get("typing tick", Hits.TypingTick);
    public static AudioClip Compliment => Get("compliment", Jingles.Compliment);
    public static AudioClip Move => Get("move", Hits.Whoosh);
    public static AudioClip HelpCall => Get("help call", () => Voices.Help(Voices.Caller, 201, far: false));
    /// <summary>
    /// Raises the male pitch from 120 to 150 Hz for a shout while leaving the formant scale at 1,
    /// so the voice gets higher without its vocal tract seeming smaller.
    /// </summary>
    public static AudioClip HelpCallMale => Get("help call male", () => Voices.Help(Voices.Male with { Pitch = 150f }, 203, far: false));
    public static AudioClip HelpCallFemale => Get("help call female", () => Voices.Help(Voices.Female, 204, far: false));
    public static AudioClip HelpCallFar => Get("help call far", () => Voices.Help(Voices.Caller, 205, far: true));
    public static AudioClip Climb => Get("climb", Voices.Climb);
    public static AudioClip ThankYou => Get("thank you", Voices.ThankYou);
    public static AudioClip Splash => Get("splash", Hits.Splash);
    public static AudioClip Camp => Get("camp", Ambience.Camp);
    public static AudioClip HelicopterStart => Get("helicopter start", Ambience.HelicopterStart);
    public static AudioClip HelicopterFlight => Get("helicopter flight", Ambience.HelicopterFlight);

    /// <summary>Every clip with whether it is made to loop, for checks and tools.</summary>
    public static IReadOnlyList<(string Name, Func<AudioClip> Clip, bool Loops)> Catalogue { get; } = new (string, Func<AudioClip>, bool)[]
    {
        ("menu music", () => MenuMusic, true), ("game music", () => GameMusic, true), ("click", () => Click, false),
        ("engine", () => Engine, true), ("parking chime", () => ParkingChime, false), ("beautiful", () => Beautiful, false),
        ("metal hit", () => MetalHit, false), ("wall hit", () => WallHit, false), ("hull knock", () => HullKnock, false),
        ("male metal reaction", () => MaleMetalReaction, false), ("female metal reaction", () => FemaleMetalReaction, false),
        ("civilian metal reaction", () => CivilianMetalReaction, false), ("male wall reaction", () => MaleWallReaction, false),
        ("female wall reaction", () => FemaleWallReaction, false), ("civilian wall reaction", () => CivilianWallReaction, false),
        ("wireless", () => Wireless, true), ("harbour ambience", () => HarbourAmbience, true), ("water ambience", () => WaterAmbience, true),
        ("typing tick", () => TypingTick, false), ("compliment", () => Compliment, false), ("move", () => Move, false),
        ("help call", () => HelpCall, false), ("thank you", () => ThankYou, false), ("splash", () => Splash, false),
        ("help call male", () => HelpCallMale, false), ("help call female", () => HelpCallFemale, false),
        ("help call far", () => HelpCallFar, false), ("climb", () => Climb, false),
        ("camp", () => Camp, true), ("helicopter start", () => HelicopterStart, false), ("helicopter flight", () => HelicopterFlight, true),
    };

    /// <summary>
    /// Returns the clip stored under the name, calling make just on a miss. If make throws, nothing
    /// is stored and the next request tries again.
    /// </summary>
    static AudioClip Get(string name, Func<float[]> make)
    {
        // The lock is held during synthesis too, so two threads asking for the same clip cannot
        // both render it. The cost is that a slow first render blocks requests for other clips.
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = new AudioClip(name, make(), Rate);
            return c;
        }
    }

    // ---------------------------------------------------------------- building blocks

    static int N(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));
    /// <summary>
    /// Stretches a draw from 0 to 1 onto -1 to 1 so the noise centres on zero: 0.5 becomes 0 and
    /// 0.75 becomes 0.5.
    /// </summary>
    static float Noise(Rng r) => r.Value() * 2f - 1f;

    /// <summary>Adds v at sample i; a loop wraps it round, a one-shot drops what falls outside.</summary>
    static void Put(float[] buf, int i, float v, bool wrap)
    {
        // The remainder is taken twice because C# keeps the sign of a negative index. With 100
        // samples, -3 gives -3, then 97; 250 gives 50, then 150, then 50 again.
        if (wrap) buf[((i % buf.Length) + buf.Length) % buf.Length] += v;
        else if ((uint)i < (uint)buf.Length) buf[i] += v;
    }

    /// <summary>Scales to the peak and, for one-shots, fades the very ends so they start and stop silent.</summary>
    static float[] Finish(float[] s, float peak, bool loop)
    {
        // The fades run before the peak is measured, so a loud sample that they soften does not
        // hold the rest of the clip down. Loops skip them, since a fade would leave a dip at the
        // seam.
        if (!loop)
        {
            // Normally 11 samples in and 265 out. The quarter-length cap keeps the two fades apart
            // in short clips: Click has 992 samples, so its fade-out is 248. Below four samples
            // both counts are zero and the loops do nothing.
            int fadeIn = Math.Min(s.Length / 4, N(0.0005f)), fadeOut = Math.Min(s.Length / 4, N(0.012f));
            // The factor starts at 0 on the outermost sample, here and at the tail, so the
            // waveform begins and ends exactly at zero.
            for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
            for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        }
        float max = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // A NaN or infinity becomes silence before it reaches max; otherwise one bad sample
            // would spoil the scale factor and with it the whole clip.
            if (!float.IsFinite(s[i])) s[i] = 0f;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        // A buffer that is silent, or nearly so, is left as it is, which avoids dividing by zero
        // or blowing rounding residue up to full level.
        if (max > 1e-9f)
        {
            // One factor for the whole buffer keeps the balance between parts. A mix that reaches
            // 1.7 with a target of 0.85 is multiplied by 0.5, so gains inside a generator matter
            // relative to one another, not as final levels.
            float k = peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        // This is the caller's own array, changed in place, not a copy.
        return s;
    }

    /// <summary>A two-pole filter (RBJ cookbook).</summary>
    struct Biquad
    {
        /// <summary>
        /// The b and a values are the coefficients; x1, x2 and y1, y2 hold the last two inputs and
        /// outputs. As this is a mutable struct, copying it forks that history, so keep a running
        /// filter in one variable or array slot.
        /// </summary>
        float b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static Biquad LowPass(float hz, float q) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
        public static Biquad HighPass(float hz, float q) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
        public static Biquad BandPass(float hz, float q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

        /// <summary>
        /// Gives the cosine and the bandwidth term shared by the three filter shapes.
        /// </summary>
        static (float cos, float alpha) Pre(float hz, float q)
        {
            // The clamp keeps the frequency between 10 and 9,922.5 Hz, short of the half-rate
            // limit where the sine reaches zero and the filter degenerates. The floor on q in the
            // next step prevents a division by zero.
            float w = MathF.Tau * MathX.Clamp(hz, 10f, Rate * 0.45f) / Rate;
            return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
        }

        /// <summary>
        /// Dividing by na0 here saves Run a division per sample. The history is not touched, so a
        /// filter can be retuned while it is sounding, as Wall, Whoosh and Speak do.
        /// </summary>
        void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
        {
            b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
        }

        public void SetLowPass(float hz, float q)
        {
            var (c, a) = Pre(hz, q);
            // The feed-forward terms add up to the same value as the feedback side at zero
            // frequency, so a steady level passes with gain 1.
            Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
        }

        public void SetHighPass(float hz, float q)
        {
            var (c, a) = Pre(hz, q);
            // The three feed-forward terms cancel at zero frequency, so a constant offset is
            // removed, while the gain at half the sample rate is 1.
            Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
        }

        /// <summary>Band-pass with 0 dB at the centre.</summary>
        public void SetBandPass(float hz, float q)
        {
            var (c, a) = Pre(hz, q);
            Set(a, 0, -a, 1 + a, -2 * c, 1 - a);
        }

        public float Run(float x)
        {
            // The output depends on this input and the stored four values, so samples must be fed
            // in order and exactly once per step.
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // The older slot takes its value before the newer one is overwritten; swapping either
            // pair would lose the sample from two steps back.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>
    /// Filtered noise that repeats exactly every n samples: the filter runs over the same white
    /// noise twice and the second pass is kept, so its state at the end leads into its start.
    /// </summary>
    static float[] LoopNoise(int n, Rng rng, Func<Biquad> filter, int stages = 1)
    {
        // The raw noise is stored because both passes must see identical input. Drawing fresh
        // noise on the second pass would break the match between end and start.
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = Noise(rng);
        var fs = new Biquad[stages];
        // The factory is called once per stage so that stages in series have separate histories.
        // Two stages double the slope of the cut, which Harbour, Water and Camp use for their low
        // noise.
        for (int k = 0; k < stages; k++) fs[k] = filter();
        var outp = new float[n];
        // The first pass starts from empty filters and merely warms them up; its output is
        // overwritten. The second starts from the state left at the end of the noise, so sample 0
        // follows on from sample n - 1.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float v = white[i];
                for (int k = 0; k < stages; k++) v = fs[k].Run(v);
                outp[i] = v;
            }
        return outp;
    }

    /// <summary>A struck or plucked tone: partials (ratio, level, decay in seconds) from a start sample.</summary>
    static void Strike(float[] buf, int start, float hz, float amp, ReadOnlySpan<(float Ratio, float Level, float Decay)> partials, bool wrap, float attack = 0.002f)
    {
        // The slowest partial sets the length: after six decay times it is down to about 0.25 % of
        // its level. Bell partials have a longest decay of 1.1 s, so a bell may ring for 6.6 s,
        // and Put wraps or drops what passes the end.
        float longest = 0f;
        foreach (var p in partials) longest = MathF.Max(longest, p.Decay);
        int len = N(longest * 6f);
        int att = Math.Max(1, N(attack));
        foreach (var p in partials)
        {
            float w = MathF.Tau * hz * p.Ratio / Rate;
            // The limit works per partial, so a high note loses its upper partials but still
            // sounds. A 1,200 Hz mallet would skip its 9.8 ratio, which falls at 11,760 Hz.
            if (w >= MathF.PI) continue; // above Nyquist it would fold back as noise
            // Multiplying by this once per sample brings the level to 1/e, about 37 %, after Decay
            // seconds, without calling exp inside the loop.
            float k = MathF.Exp(-1f / (p.Decay * Rate));
            float env = amp * p.Level;
            var osc = new Osc(w);
            for (int i = 0; i < len; i++)
            {
                // The ramp from zero removes the click of a sudden start. The decay is already
                // running underneath it, so a long attack would also lower the peak.
                float a = i < att ? i / (float)att : 1f;
                Put(buf, start + i, a * env * osc.Next(), wrap);
                env *= k;
                // Ends this partial alone once it is inaudible, so short partials do not run for
                // the full length set by the longest one.
                if (env < 1e-5f) break;
            }
        }
    }

    /// <summary>A sine by rotation, far cheaper than calling sin for every sample of long notes.</summary>
    struct Osc(float radiansPerSample)
    {
        /// <summary>
        /// Double precision keeps the repeated rotation from drifting in level or pitch over notes
        /// of many thousands of samples.
        /// </summary>
        readonly double c = Math.Cos(radiansPerSample), s = Math.Sin(radiansPerSample);
        /// <summary>
        /// The point starts at angle zero, so the first value of the sine is 0. These starting
        /// values need the constructor: a default Osc has x and y at zero and stays silent.
        /// </summary>
        double x = 1, y = 0;

        public float Next()
        {
            float v = (float)y;
            // The new x waits in a temporary because the next step still needs the old one;
            // overwriting x first would distort the rotation.
            double nx = x * c - y * s;
            y = x * s + y * c;
            x = nx;
            return v;
        }
    }

    /// <summary>
    /// Entries are ratio to the struck pitch, level, and decay in seconds. The first sits an octave
    /// below the note and rings longest; Compliment slices it off to keep its run light.
    /// </summary>
    static readonly (float, float, float)[] BellPartials =
    {
        (0.5f, 0.35f, 1.1f), (1f, 1f, 0.9f), (1.19f, 0.45f, 0.7f), (1.5f, 0.3f, 0.5f), (2f, 0.5f, 0.45f),
        (2.52f, 0.2f, 0.3f), (3.01f, 0.15f, 0.22f),
    };

    /// <summary>
    /// Widely spaced upper partials that die within a few hundredths of a second give the knock of
    /// the mallet, leaving the fundamental to ring.
    /// </summary>
    static readonly (float, float, float)[] MalletPartials = { (1f, 1f, 0.35f), (3.93f, 0.25f, 0.06f), (9.8f, 0.06f, 0.02f) };
    static readonly (float, float, float)[] PluckPartials = { (1f, 1f, 0.5f), (2f, 0.45f, 0.3f), (3f, 0.22f, 0.18f), (4f, 0.1f, 0.12f) };

    /// <summary>
    /// Note 69 is 440 Hz and twelve steps double the frequency, so 81 gives 880 Hz and 60 gives
    /// about 261.6 Hz.
    /// </summary>
    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // ---------------------------------------------------------------- clips

    static class Hits
    {
        /// <summary>
        /// Two short events in 45 ms: a 1,650 Hz ping with a burst of high noise, then a higher and
        /// weaker ping 18 ms later.
        /// </summary>
        public static float[] Click()
        {
            var s = new float[N(0.045f)];
            var rng = new Rng(101);
            var hp = Biquad.HighPass(2500f, 0.7f);
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // Dividing time by a constant inside exp sets the decay: the ping falls to 37 % in
                // 4 ms and the noise in 1.5 ms, so the noise is heard as the edge of the click.
                s[i] = 0.7f * MathF.Sin(MathF.Tau * 1650f * t) * MathF.Exp(-t / 0.004f)
                    + 0.5f * hp.Run(Noise(rng)) * MathF.Exp(-t / 0.0015f);
                float t2 = t - 0.018f; // the key coming back up, softer
                if (t2 > 0) s[i] += 0.25f * MathF.Sin(MathF.Tau * 2300f * t2) * MathF.Exp(-t2 / 0.003f);
            }
            return Finish(s, 0.6f, false);
        }

        /// <summary>The hull taking a blow: a deep, falling thump through the ship with a short crunch on top.</summary>
        public static float[] HullKnock()
        {
            var s = new float[N(0.5f)];
            var rng = new Rng(109);
            var lp = Biquad.LowPass(900f, 0.7f);
            float phase = 0f;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // The pitch falls from 125 Hz towards 55 Hz; after 0.05 s it is near 81 Hz.
                float f = 55f + 70f * MathF.Exp(-t / 0.05f);
                // The phase is summed step by step because the frequency changes. Using sin(2πft)
                // with a moving f would bend the pitch by the wrong amount. The other gliding
                // sounds accumulate phase for the same reason.
                phase += MathF.Tau * f / Rate;
                // The last factor ramps the thump in over 2 ms, while the noise has no such ramp
                // and so supplies the sharp front of the blow.
                s[i] = MathF.Sin(phase) * MathF.Exp(-t / 0.13f) * MathF.Min(1f, t / 0.002f)
                    + 0.55f * lp.Run(Noise(rng)) * MathF.Exp(-t / 0.03f);
            }
            return Finish(s, 0.85f, false);
        }

        /// <summary>
        /// A much shorter and brighter relative of Click: band-passed noise near 3,600 Hz and a
        /// faint 5,200 Hz ping, both gone within a few milliseconds, and a lower final peak.
        /// </summary>
        public static float[] TypingTick()
        {
            var s = new float[N(0.03f)];
            var rng = new Rng(102);
            var bp = Biquad.BandPass(3600f, 2.5f);
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)Rate;
                s[i] = bp.Run(Noise(rng)) * MathF.Exp(-t / 0.003f) + 0.3f * MathF.Sin(MathF.Tau * 5200f * t) * MathF.Exp(-t / 0.002f);
            }
            return Finish(s, 0.45f, false);
        }

        /// <summary>A clang: inharmonic partials of a struck steel plate, the high ones dying first.</summary>
        public static float[] Metal()
        {
            var s = new float[N(1.3f)];
            // Laid out as ratio, level and decay for Strike. The ratios are not whole numbers,
            // which makes the result clang instead of sounding like a note, and the decay shortens
            // as the ratio rises.
            ReadOnlySpan<(float, float, float)> plate = stackalloc (float, float, float)[]
            {
                (1f, 1f, 0.55f), (1.593f, 0.8f, 0.42f), (2.136f, 0.65f, 0.32f), (2.296f, 0.55f, 0.3f),
                (2.653f, 0.45f, 0.22f), (3.156f, 0.35f, 0.16f), (3.527f, 0.3f, 0.12f), (4.15f, 0.22f, 0.08f), (5.4f, 0.15f, 0.05f),
            };
            Strike(s, 0, 310f, 0.5f, plate, false, 0.0005f);
            // The fundamentals lie 3.5 Hz apart, so they swell and fade 3.5 times a second; at
            // ratio 1.593 the rate is about 5.6. The slice takes the four longest-lasting
            // partials, where the beating has time to be heard.
            Strike(s, 0, 313.5f, 0.25f, plate[..4], false, 0.0005f); // a second plate edge beats against the first
            var rng = new Rng(103);
            var bp = Biquad.BandPass(3200f, 0.8f);
            // The burst stops after 30 ms, five decay times, when it has fallen below 1 %, so the
            // cut is not heard under the ringing plate.
            for (int i = 0; i < N(0.03f); i++) s[i] += 0.9f * bp.Run(Noise(rng)) * MathF.Exp(-i / (0.006f * Rate));
            return Finish(s, 0.85f, false);
        }

        /// <summary>A thud: a low noise burst with a falling body tone, and a little grit.</summary>
        public static float[] Wall()
        {
            var s = new float[N(0.7f)];
            var rng = new Rng(104);
            var lp = Biquad.LowPass(900f, 0.8f);
            var grit = Biquad.BandPass(2200f, 1.2f);
            float phase = 0f;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // Retuning per sample slides the cutoff from 900 Hz down towards 150 Hz, so the
                // impact dulls as it fades. The filter keeps its history, so the sweep is smooth.
                lp.SetLowPass(150f + 750f * MathF.Exp(-t / 0.05f), 0.8f);
                float body = MathF.Sin(phase) * MathF.Exp(-t / 0.16f);
                // The phase advances after the sine is read, so the body tone starts exactly at
                // zero. Its pitch falls from 100 Hz towards 45 Hz.
                phase += MathF.Tau * (45f + 55f * MathF.Exp(-t / 0.06f)) / Rate;
                // The two filters take separate noise draws, so the grit is not just a filtered
                // copy of the thud.
                s[i] = 1.2f * lp.Run(Noise(rng)) * MathF.Exp(-t / 0.09f) + 0.9f * body + 0.15f * grit.Run(Noise(rng)) * MathF.Exp(-t / 0.03f);
            }
            return Finish(s, 0.85f, false);
        }

        public static float[] Whoosh()
        {
            var s = new float[N(0.5f)];
            var rng = new Rng(105);
            var bp = Biquad.BandPass(400f, 1.5f);
            for (int i = 0; i < s.Length; i++)
            {
                // Here t is the fraction of the clip from 0 to just under 1, not seconds, so the
                // sweep and swell stretch if the length is changed.
                float t = i / (float)s.Length;
                // The centre climbs from 300 to 1,600 Hz and comes back. The power of 0.7 puts the
                // top at about 37 % of the clip, ahead of the loudest point at 50 %, so the sound
                // is already falling in pitch as it peaks.
                bp.SetBandPass(300f + 1300f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f)), 1.5f);
                // Since t stays below 1 the sine is not negative, which the fractional power
                // needs: a negative base would give NaN.
                s[i] = bp.Run(Noise(rng)) * MathF.Pow(MathF.Sin(MathF.PI * t), 1.5f);
            }
            return Finish(s, 0.6f, false);
        }

        public static float[] Splash()
        {
            var s = new float[N(1.1f)];
            var rng = new Rng(106);
            var impact = Biquad.LowPass(2500f, 0.7f);
            var body = Biquad.BandPass(1500f, 0.9f);
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // The wash darkens as it settles, its centre sliding from 1,680 Hz towards 380 Hz.
                body.SetBandPass(380f + 1300f * MathF.Exp(-t / 0.2f), 0.9f);
                float attack = MathX.Clamp01(t / 0.008f);
                s[i] = attack * (impact.Run(Noise(rng)) * MathF.Exp(-t / 0.06f) + 1.2f * body.Run(Noise(rng)) * MathF.Exp(-t / 0.28f));
            }
            // Bubbles: short rising chirps as the water closes up.
            for (int k = 0; k < 9; k++)
            {
                // The latest start is 0.7 s and the longest bubble lasts 0.21 s, so they finish
                // inside the 1.1 s clip.
                int start = N(rng.Range(0.06f, 0.7f));
                float f0 = rng.Range(500f, 1400f), amp = rng.Range(0.15f, 0.35f), dur = rng.Range(0.03f, 0.07f);
                float phase = 0f;
                // Three decay times are rendered, by when the chirp is at about 5 %.
                for (int i = 0; i < N(dur * 3f); i++)
                {
                    float t = i / (float)Rate;
                    // The pitch rises in proportion to time over duration: a 1,000 Hz bubble is at
                    // 1,600 Hz after one decay time and 2,800 Hz at its end.
                    phase += MathF.Tau * f0 * (1f + t / dur * 0.6f) / Rate;
                    Put(s, start + i, amp * MathF.Sin(phase) * MathF.Exp(-t / dur), false);
                }
            }
            return Finish(s, 0.85f, false);
        }
    }

    /// <summary>
    /// Melodic one-shots made by striking notes at set times. Strikes do not wrap here, so ringing
    /// beyond the buffer is dropped and Finish fades the cut.
    /// </summary>
    static class Jingles
    {
        /// <summary>Two bells, high then low: "ding-dong".</summary>
        public static float[] ParkingChime()
        {
            var s = new float[N(2.6f)];
            // Note 79 is about 784 Hz and the second bell, 76, about 659 Hz. The first is still
            // ringing when the second arrives 0.38 s later, so they overlap.
            Strike(s, 0, Midi(79), 0.6f, BellPartials, false);
            Strike(s, N(0.38f), Midi(76), 0.6f, BellPartials, false);
            return Finish(s, 0.8f, false);
        }

        /// <summary>A warm rising arpeggio that settles on a bell-topped chord.</summary>
        public static float[] Beautiful()
        {
            var s = new float[N(2.2f)];
            int[] arp = { 72, 76, 79, 84 };
            // The notes start 0.12 s apart, the last at 0.36 s, which leaves a short breath before
            // the chord at 0.5 s.
            for (int i = 0; i < arp.Length; i++) Strike(s, N(i * 0.12f), Midi(arp[i]), 0.5f, MalletPartials, false);
            int chord = N(0.5f);
            foreach (int n in new[] { 60, 64, 67, 72 })
                for (int i = 0; i < N(1.6f); i++)
                {
                    float t = i / (float)Rate;
                    // An 80 ms rise makes the chord swell in under the arpeggio instead of being
                    // struck. After its 1.6 s it has decayed to about 7 %, still inside the 2.2 s
                    // buffer.
                    float env = MathX.Clamp01(t / 0.08f) * MathF.Exp(-t / 0.6f);
                    float f = Midi(n);
                    Put(s, chord + i, 0.16f * env * (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * f * t) + 0.12f * MathF.Sin(MathF.Tau * 3 * f * t)), false);
                }
            Strike(s, chord, Midi(88), 0.25f, BellPartials, false);
            return Finish(s, 0.8f, false);
        }

        /// <summary>A quick sparkle up the scale.</summary>
        public static float[] Compliment()
        {
            var s = new float[N(1.3f)];
            int[] run = { 79, 83, 86, 91, 95 };
            // Takes the four bell partials from ratio 1 to 2, without the low hum and the two
            // highest. Starts are 0.07 s apart, so the five notes ring into one another.
            for (int i = 0; i < run.Length; i++) Strike(s, N(i * 0.07f), Midi(run[i]), 0.45f, BellPartials.AsSpan(1, 4), false);
            // A low mallet note just after the last bell at 0.28 s gives the run a base to land
            // on.
            Strike(s, N(0.36f), Midi(67), 0.35f, MalletPartials, false);
            return Finish(s, 0.8f, false);
        }
    }

    /// <summary>Formant voices: a buzzing glottal source through three vocal-tract resonances.</summary>
    internal static class Voices
    {
        /// <summary>Pitch and formant scale of a speaker.</summary>
        public readonly record struct Speaker(float Pitch, float FormantScale);
        /// <summary>
        /// Pitch is in hertz and is multiplied by the key's relative pitch; the scale multiplies
        /// the formant frequencies. A key with pitch 1.1 and F1 of 600 gives 132 Hz and 600 Hz
        /// here, but 247.5 Hz and 702 Hz for Female.
        /// </summary>
        public static readonly Speaker Male = new(120f, 1f);
        public static readonly Speaker Female = new(225f, 1.17f);
        public static readonly Speaker Caller = new(185f, 1.08f);

        /// <summary>One moment of an utterance; values glide linearly to the next key.</summary>
        readonly record struct Key(float T, float Pitch, float F1, float F2, float F3, float Voice, float Breath);

        /// <summary>
        /// Mixes one utterance into buf from start, adding to what is there. It needs at least two
        /// keys in ascending time order, the first at 0; the last key's time sets the length.
        /// </summary>
        static void Speak(float[] buf, int start, Speaker who, ReadOnlySpan<Key> keys, Rng rng, float gain, bool wrap = false)
        {
            float end = keys[^1].T;
            int n = N(end);
            // These have no coefficients yet and would output silence, but the retuning step runs
            // at i = 0, before their first use.
            var f1 = new Biquad(); var f2 = new Biquad(); var f3 = new Biquad();
            // Takes the harsh top off the buzz before it reaches the formants. The breath noise is
            // added after this filter, so it stays bright.
            var tilt = Biquad.LowPass(2800f * who.FormantScale, 0.6f);
            float phase = 0f, vib = rng.Range(0f, MathF.Tau);
            int k = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                while (k + 2 < keys.Length && t > keys[k + 1].T) k++;
                // The index moves forward but stops at the second-to-last key, so keys[k + 1]
                // exists through to the end of the utterance.
                var a = keys[k]; var b = keys[k + 1];
                // The position between the two keys, from 0 to 1. The small floor prevents a
                // division by zero when neighbouring keys share a time.
                float u = MathX.Clamp01((t - a.T) / MathF.Max(b.T - a.T, 1e-4f));
                float L(float x, float y) => x + (y - x) * u;
                // Retuning on every sixteenth sample, about 0.7 ms apart, is fine enough for
                // gliding vowels and saves most of the trigonometry.
                if ((i & 15) == 0)
                {
                    float fs = who.FormantScale;
                    // Dividing the centre by 80 to get q holds the bandwidth at 80 Hz while the
                    // formant moves: 600 Hz gives q 7.5 and 450 Hz gives 5.6. The next two do the
                    // same with 110 and 150 Hz.
                    f1.SetBandPass(L(a.F1, b.F1) * fs, L(a.F1, b.F1) * fs / 80f);
                    f2.SetBandPass(L(a.F2, b.F2) * fs, L(a.F2, b.F2) * fs / 110f);
                    f3.SetBandPass(L(a.F3, b.F3) * fs, L(a.F3, b.F3) * fs / 150f);
                }
                // A vibrato of 1.2 % at 5.5 Hz keeps the voice from sounding mechanical; the
                // random start phase makes voices with different seeds waver differently.
                float f0 = who.Pitch * L(a.Pitch, b.Pitch) * (1f + 0.012f * MathF.Sin(vib + t * MathF.Tau * 5.5f));
                // This phase counts cycles from 0 to 1, not radians, as the sawtooth below needs.
                // A step is far less than one cycle, so a single subtraction is enough to wrap it.
                phase += f0 / Rate;
                if (phase >= 1f) phase -= 1f;
                // A sawtooth with its corner smoothed (polyBLEP) so the buzz does not alias.
                float dt = f0 / Rate, saw = 2f * phase - 1f;
                // Bends the samples within one step of the jump. Right after it, x = 0 lifts the
                // saw from -1 to 0; at x = 1 the correction is zero, so it joins the straight part
                // without a break.
                if (phase < dt) { float x = phase / dt; saw -= x + x - x * x - 1f; }
                else if (phase > 1f - dt) { float x = (phase - 1f) / dt; saw -= x * x + x + x + 1f; }
                // Voice and breath have separate levels, so a key can be a pure hiss (voice 0), a
                // vowel (voice near 1) or silence (both 0).
                float src = tilt.Run(-saw) * L(a.Voice, b.Voice) + Noise(rng) * 0.5f * L(a.Breath, b.Breath);
                // The formants work side by side on the same source and are summed with falling
                // weights. In series, each narrow band would cut away what the others should pass.
                float y = f1.Run(src) + 0.7f * f2.Run(src) + 0.35f * f3.Run(src);
                Put(buf, start + i, gain * y, wrap);
            }
        }

        /// <summary>
        /// Buffer length and the last key time are both 0.75 s; lengthen one and the other must
        /// follow, or the end is cut off or left silent.
        /// </summary>
        public static float[] Oh(Speaker who, ulong seed)
        {
            var s = new float[N(0.75f)];
            Speak(s, 0, who, OhKeys, new Rng(seed), 1f);
            return Finish(s, 0.8f, false);
        }

        /// <summary>
        /// Works as Oh does, with the two lengths tied together at 0.65 s.
        /// </summary>
        public static float[] Hey(Speaker who, ulong seed)
        {
            var s = new float[N(0.65f)];
            Speak(s, 0, who, HeyKeys, new Rng(seed), 1f);
            return Finish(s, 0.8f, false);
        }

        /// <summary>A man and a woman together, a beat apart.</summary>
        public static float[] Both(Func<Speaker, ulong, float[]> line, ulong seed)
        {
            var m = line(Male, seed);
            // The seed offset gives the second voice its own breath noise and vibrato.
            var f = line(Female, seed + 100);
            int lag = N(0.06f);
            // The later voice starts 0.06 s, 1,323 samples, in, so its end decides the length when
            // both lines are equally long. Without the added lag the second copy loop would run
            // off the array.
            var s = new float[Math.Max(m.Length, f.Length + lag)];
            for (int i = 0; i < m.Length; i++) s[i] += 0.6f * m[i];
            for (int i = 0; i < f.Length; i++) s[i + lag] += 0.6f * f[i];
            // Both lines were already scaled to 0.8, but their sum depends on how the peaks meet,
            // so the level is set again.
            return Finish(s, 0.8f, false);
        }

        /// <summary>
        /// The pitch rises to 1.45 and falls to 0.85 while F1 and F2 both drift down, closing the
        /// vowel. Voice reaches 0 at 0.62 s so the line dies away before the buffer ends.
        /// </summary>
        static readonly Key[] OhKeys =
        {
            new(0f, 1.1f, 600, 900, 2400, 0, 0.1f), new(0.03f, 1.15f, 600, 900, 2400, 1, 0.05f),
            new(0.2f, 1.45f, 570, 840, 2410, 1, 0.03f), new(0.45f, 0.95f, 450, 780, 2400, 0.8f, 0.03f),
            new(0.62f, 0.85f, 420, 760, 2400, 0, 0.02f), new(0.75f, 0.85f, 420, 760, 2400, 0, 0),
        };

        /// <summary>
        /// Opens with breath and no voice for the "h". From 0.12 s F1 falls and F2 rises, which
        /// glides the vowel towards "ee".
        /// </summary>
        static readonly Key[] HeyKeys =
        {
            new(0f, 1.2f, 530, 1840, 2480, 0, 0.7f), new(0.07f, 1.25f, 530, 1840, 2480, 0.15f, 0.3f),
            new(0.12f, 1.35f, 530, 1840, 2480, 1, 0.05f), new(0.3f, 1.4f, 420, 2100, 2650, 1, 0.03f),
            new(0.45f, 1.0f, 300, 2300, 2900, 0.7f, 0.02f), new(0.55f, 0.95f, 300, 2300, 2900, 0, 0), new(0.65f, 0.95f, 300, 2300, 2900, 0, 0),
        };

        /// <summary>"Help! Help!", shouted across the water; from far off it comes dull, quieter and with an echo off the quays.</summary>
        public static float[] Help(Speaker who, ulong seed, bool far)
        {
            var s = new float[N(far ? 1.8f : 1.35f)];
            // Both shouts draw from this one generator, so the second continues the sequence and
            // does not repeat the first one's noise.
            var rng = new Rng(seed);
            Key[] help =
            {
                new(0f, 1.1f, 530, 1840, 2480, 0, 0.8f), new(0.06f, 1.15f, 530, 1840, 2480, 0.2f, 0.4f),
                new(0.1f, 1.3f, 560, 1800, 2500, 1, 0.05f), new(0.24f, 1.35f, 520, 1700, 2500, 1, 0.03f),
                new(0.3f, 1.2f, 360, 1000, 2500, 0.7f, 0.02f), new(0.34f, 1.1f, 360, 1000, 2500, 0, 0),
                new(0.4f, 1.1f, 360, 1000, 2500, 0, 0), new(0.41f, 1.1f, 800, 1800, 3000, 0, 0.9f),
                new(0.44f, 1.1f, 800, 1800, 3000, 0, 0), new(0.5f, 1.1f, 800, 1800, 3000, 0, 0),
            };
            Speak(s, 0, who, help, rng, 1f);
            // The second shout starts 0.12 s after the first one ends and is 8 % higher, 199.8 Hz
            // for Caller. It ends at 1.12 s, inside either buffer length.
            Speak(s, N(0.62f), who with { Pitch = who.Pitch * 1.08f }, help, rng, 1f);
            if (!far) return Finish(s, 0.8f, false);
            var dull = Biquad.LowPass(1100f, 0.7f);
            for (int i = 0; i < s.Length; i++) s[i] = dull.Run(s[i]);
            int lag = N(0.32f);
            // Running from the end backwards means s[i - lag] is still unechoed when read, which
            // gives a single echo. Going forwards would feed echoes back into later ones.
            for (int i = s.Length - 1; i >= lag; i--) s[i] += 0.35f * s[i - lag];
            // The far call is quieter because of this lower peak; lowering the gain in Speak would
            // be undone by the scaling.
            return Finish(s, 0.45f, false);
        }

        /// <summary>Hauled out of the water: a wet slap on the hull, dripping, and a grunt of effort.</summary>
        public static float[] Climb()
        {
            var s = new float[N(1.2f)];
            var rng = new Rng(207);
            var slap = Biquad.BandPass(900f, 0.8f);
            for (int i = 0; i < N(0.25f); i++)
            {
                float t = i / (float)Rate;
                // The noise fades in over 4 ms and decays with a constant of 0.05 s, so it is
                // below 1 % when the loop stops at 0.25 s.
                s[i] += slap.Run(Noise(rng)) * MathF.Exp(-t / 0.05f) * MathX.Clamp01(t / 0.004f);
            }
            for (int k = 0; k < 14; k++)
            {
                // A late, long drip can run past the end: 1.1 s plus 0.12 s exceeds the 1.2 s
                // buffer. Put drops the surplus.
                int start = N(rng.Range(0.1f, 1.1f));
                float f0 = rng.Range(900f, 2200f), amp = rng.Range(0.08f, 0.2f), dur = rng.Range(0.015f, 0.04f);
                float phase = 0f;
                for (int i = 0; i < N(dur * 3f); i++)
                {
                    float t = i / (float)Rate;
                    phase += MathF.Tau * f0 * (1f + t / dur * 0.8f) / Rate;
                    Put(s, start + i, amp * MathF.Sin(phase) * MathF.Exp(-t / dur), false);
                }
            }
            Key[] grunt =
            {
                new(0f, 1f, 500, 1000, 2400, 0, 0.4f), new(0.04f, 1.05f, 560, 1000, 2400, 0.8f, 0.2f),
                new(0.2f, 0.9f, 520, 950, 2400, 0.6f, 0.1f), new(0.3f, 0.85f, 500, 900, 2400, 0, 0.05f), new(0.34f, 0.85f, 500, 900, 2400, 0, 0),
            };
            // The grunt spans 0.35 to 0.69 s, after the slap has faded. Its gain of 0.6 sets its
            // weight against the slap and drips, since Finish scales them together.
            Speak(s, N(0.35f), Male, grunt, rng, 0.6f);
            return Finish(s, 0.75f, false);
        }

        /// <summary>"Thank you!", warm and falling.</summary>
        public static float[] ThankYou()
        {
            var s = new float[N(0.85f)];
            Key[] keys =
            {
                new(0f, 1.1f, 400, 1600, 2800, 0, 0.35f), new(0.06f, 1.1f, 400, 1600, 2800, 0, 0.3f),
                new(0.08f, 1.25f, 660, 1720, 2410, 1, 0.04f), new(0.2f, 1.3f, 660, 1720, 2410, 1, 0.03f),
                new(0.25f, 1.2f, 280, 2000, 2700, 0.5f, 0.02f), new(0.29f, 1.2f, 280, 2000, 2700, 0, 0),
                new(0.33f, 1.2f, 280, 2000, 2700, 0, 0), new(0.34f, 1.2f, 500, 1800, 2600, 0, 0.8f),
                new(0.37f, 1.15f, 280, 2250, 2900, 0.6f, 0.1f), new(0.44f, 1.1f, 280, 2250, 2900, 1, 0.02f),
                new(0.62f, 0.9f, 330, 900, 2300, 1, 0.02f), new(0.78f, 0.8f, 330, 870, 2300, 0, 0), new(0.85f, 0.8f, 330, 870, 2300, 0, 0),
            };
            // Uses a speaker of its own, so the key pitches run from 220 Hz up to 260 Hz and fall
            // to 160 Hz as the voice fades out.
            Speak(s, 0, new Speaker(200f, 1.1f), keys, new Rng(202), 1f);
            return Finish(s, 0.8f, false);
        }

        /// <summary>Murmured syllables for a distant crowd, laid round a loop.</summary>
        public static void Babble(float[] loop, Rng rng, int syllables, float gain)
        {
            (float F1, float F2)[] vowels = { (730, 1090), (530, 1840), (300, 2300), (570, 840), (440, 1020), (660, 1720) };
            // Allocated once outside the loop, because stack memory taken inside would pile up
            // until the method returns. All five keys are rewritten for each syllable.
            Span<Key> keys = stackalloc Key[5];
            for (int i = 0; i < syllables; i++)
            {
                var v1 = vowels[rng.Range(0, vowels.Length)]; var v2 = vowels[rng.Range(0, vowels.Length)];
                float len = rng.Range(0.18f, 0.4f), pitch = rng.Range(0.85f, 1.2f);
                keys[0] = new Key(0, pitch, v1.F1, v1.F2, 2500, 0, 0.05f);
                keys[1] = new Key(0.04f, pitch, v1.F1, v1.F2, 2500, 1, 0.02f);
                // Even the shortest syllable, 0.18 s, puts this key at 0.108 s, later than the one
                // at 0.04 s, so the times stay in ascending order.
                keys[2] = new Key(len * 0.6f, pitch * 1.05f, v2.F1, v2.F2, 2500, 1, 0.02f);
                keys[3] = new Key(len, pitch * 0.9f, v2.F1, v2.F2, 2500, 0, 0);
                keys[4] = new Key(len + 0.02f, pitch * 0.9f, v2.F1, v2.F2, 2500, 0, 0);
                var who = rng.Value() < 0.5f ? Male : Female;
                // A syllable may start anywhere in the loop; with wrap on, one that begins near
                // the end finishes at the start. The random gain spreads the speakers from near to
                // far.
                Speak(loop, rng.Range(0, loop.Length), who, keys, rng, gain * rng.Range(0.4f, 1f), wrap: true);
            }
        }
    }

    static class Ambience
    {
        /// <summary>
        /// A diesel at the clip's own pitch of 110 Hz (the ship plays it at 0.4–0.8 of that).
        /// One second holds a whole number of periods of every part, so the loop is seamless.
        /// </summary>
        public static float[] Engine()
        {
            // Exactly one second, so any whole-number frequency completes whole cycles. A part at,
            // say, 55.5 Hz would stop mid-cycle and click at the seam.
            int n = Rate;
            var s = new float[n];
            var rng = new Rng(301);
            var rumble = LoopNoise(n, rng, () => Biquad.BandPass(700f, 0.8f));
            // Firing pulses come at half the crank order, so the partials sit on 55 Hz.
            Span<float> level = stackalloc float[] { 0.5f, 1f, 0.45f, 0.7f, 0.3f, 0.35f, 0.15f, 0.2f, 0.08f, 0.1f };
            Span<float> phase = stackalloc float[level.Length];
            // Random start phases stagger the partials. The draws come after those of the noise,
            // so moving this line would change both.
            for (int h = 0; h < level.Length; h++) phase[h] = rng.Range(0f, MathF.Tau);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float tone = 0f;
                for (int h = 0; h < level.Length; h++) tone += level[h] * MathF.Sin(MathF.Tau * 55f * (h + 1) * t + phase[h]);
                // Swings between 0 and 1 110 times a second, and squaring it later narrows the
                // bursts of noise into distinct strokes.
                float beat = 0.5f + 0.5f * MathF.Cos(MathF.Tau * 110f * t);
                s[i] = 0.55f * tone + 2.2f * rumble[i] * beat * beat + 0.05f * MathF.Sin(MathF.Tau * 1320f * t);
            }
            return Finish(s, 0.7f, true);
        }

        /// <summary>Soft wind under gulls crying now and then.</summary>
        public static float[] Harbour()
        {
            int n = N(8f);
            var rng = new Rng(302);
            var wind = LoopNoise(n, rng, () => Biquad.LowPass(420f, 0.6f), 2);
            var s = new float[n];
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)n;
                // Two and five whole swells fit the loop, so the gust ends where it began. The sum
                // stays between 0.3 and 1, so the wind does not cut out.
                float gust = 0.65f + 0.25f * MathF.Sin(MathF.Tau * u * 2f) + 0.1f * MathF.Sin(MathF.Tau * u * 5f + 1f);
                s[i] = 1.6f * wind[i] * gust;
            }
            for (int g = 0; g < 4; g++)
            {
                // One group per two-second slot, starting in its first half, which spreads the
                // gulls over the loop. The last can begin near 7 s and run past 8 s, where its
                // calls wrap to the start.
                int at = N(g * 2f + rng.Range(0f, 1f));
                int calls = rng.Range(2, 4);
                float pitch = rng.Range(0.85f, 1.15f), level = rng.Range(0.12f, 0.22f);
                for (int c = 0; c < calls; c++) Gull(s, at + N(c * rng.Range(0.3f, 0.45f)), pitch, level, rng);
            }
            return Finish(s, 0.5f, true);
        }

        /// <summary>A gull's "kee-ow": a fast upward then falling glide, nasal and a little rough.</summary>
        static void Gull(float[] loop, int start, float pitch, float level, Rng rng)
        {
            int len = N(0.32f);
            var nasal = Biquad.BandPass(2600f * pitch, 2f);
            float phase = 0f;
            for (int i = 0; i < len; i++)
            {
                float u = i / (float)len;
                // Rises from 1,300 Hz to about 1,894 Hz in the first quarter, then falls from
                // 1,900 to 1,100 Hz, all scaled by pitch. The small step between the branches
                // makes no click, because the phase is accumulated.
                float f = pitch * (u < 0.25f ? 1300f + 1800f * u / 0.25f * 0.33f : 1900f - 800f * (u - 0.25f) / 0.75f);
                phase += MathF.Tau * f / Rate;
                // The swell peaks about a third of the way in. Multiplying u by the call's 0.32 s
                // turns it back into seconds, so the flutter runs at 70 Hz; that number must match
                // the length above.
                float env = MathF.Sin(MathF.PI * MathF.Pow(u, 0.6f)) * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 70f * u * 0.32f));
                float voice = MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase) + 0.25f * MathF.Sin(3f * phase) + 0.05f * Noise(rng);
                Put(loop, start + i, level * env * (0.6f * voice + 0.8f * nasal.Run(voice)), true);
            }
        }

        /// <summary>Water lapping at a hull and the quay: soft low swells of noise with small splashes.</summary>
        public static float[] Water()
        {
            int n = N(6f);
            var rng = new Rng(303);
            var low = LoopNoise(n, rng, () => Biquad.LowPass(650f, 0.7f), 2);
            var high = LoopNoise(n, rng, () => Biquad.BandPass(1800f, 0.9f));
            // These two hold loudness curves, not sound. They are filled with wrap on and then
            // multiply looping noise, so the product loops as well.
            var laps = new float[n];
            var splashes = new float[n];
            for (int k = 0; k < 14; k++)
            {
                int at = rng.Range(0, n), len = N(rng.Range(0.35f, 0.8f));
                float amp = rng.Range(0.5f, 1f);
                for (int i = 0; i < len; i++)
                {
                    float u = i / (float)len;
                    // The squared sine starts and ends gently, and the last factor halves the
                    // weight by the end, so a lap rises faster than it drains away.
                    Put(laps, at + i, amp * MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u) * (1f - 0.5f * u), true);
                }
                // The splash begins a third of the way into its lap, near the crest, and shares
                // its amplitude, so bigger laps splash harder.
                int sp = at + len / 3, slen = N(0.12f);
                for (int i = 0; i < slen; i++) Put(splashes, sp + i, amp * MathF.Exp(-i / (0.03f * Rate)), true);
            }
            var s = new float[n];
            // The 0.25 keeps a quiet bed of low water between laps, while the high noise is silent
            // away from splashes.
            for (int i = 0; i < n; i++) s[i] = 2.2f * low[i] * (0.25f + laps[i]) + 0.9f * high[i] * splashes[i];
            return Finish(s, 0.5f, true);
        }

        /// <summary>A radio: hiss, crackle and a short beeping call.</summary>
        public static float[] Wireless()
        {
            int n = N(2.5f);
            var rng = new Rng(304);
            var hiss = LoopNoise(n, rng, () => Biquad.BandPass(1900f, 0.6f));
            var s = new float[n];
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)n;
                // Three whole swells per loop, moving between 0.4 and 1 of the hiss level.
                s[i] = 0.35f * hiss[i] * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 3f * u));
            }
            var crackle = Biquad.HighPass(1200f, 0.7f);
            for (int k = 0; k < 60; k++)
            {
                // The length is drawn first because the range for the start depends on it.
                // Crackles stay 0.02 s clear of both ends, so none crosses the seam.
                int len = N(rng.Range(0.002f, 0.012f)), at = rng.Range(N(0.02f), n - len - N(0.02f));
                float amp = rng.Range(0.2f, 0.8f);
                for (int i = 0; i < len; i++) Put(s, at + i, amp * crackle.Run(Noise(rng)) * (1f - i / (float)len), true);
            }
            // Short, short, long: 1,000 Hz, each with soft edges.
            (float At, float Len)[] beeps = { (0.3f, 0.08f), (0.46f, 0.08f), (0.62f, 0.24f), (1.4f, 0.08f), (1.56f, 0.08f) };
            foreach (var (at, len) in beeps)
            {
                int start = N(at), count = N(len), edge = N(0.005f);
                for (int i = 0; i < count; i++)
                {
                    // Counts samples to the nearer end and divides by 110, about 5 ms, so both
                    // ends of a beep sit at 0 and the middle at 1.
                    float env = MathX.Clamp01(Math.Min(i, count - 1 - i) / (float)edge);
                    Put(s, start + i, 0.4f * env * MathF.Sin(MathF.Tau * 1000f * i / Rate), true);
                }
            }
            return Finish(s, 0.55f, true);
        }

        /// <summary>The rescue camp: a murmuring crowd, a crackling fire and the breeze.</summary>
        public static float[] Camp()
        {
            int n = N(8f);
            var rng = new Rng(305);
            // The breeze becomes the mix buffer itself, and the crowd and fire are added on top.
            var s = LoopNoise(n, rng, () => Biquad.LowPass(350f, 0.6f), 2);
            for (int i = 0; i < n; i++) s[i] *= 0.8f;
            var crowd = new float[n];
            // Thirty-four syllables averaging about 0.3 s fill more than the 8 s, so voices
            // overlap into a murmur.
            Voices.Babble(crowd, rng, 34, 0.5f);
            var muffle = Biquad.LowPass(1800f, 0.7f);
            // The muffling filter goes round twice for the same reason as in LoopNoise: the first
            // pass settles it and the second, already carrying the loop's end, is the one added.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < n; i++)
                {
                    float v = muffle.Run(crowd[i]);
                    if (pass == 1) s[i] += v;
                }
            var pop = Biquad.HighPass(900f, 0.7f);
            for (int k = 0; k < 90; k++)
            {
                int len = N(rng.Range(0.002f, 0.02f)), at = rng.Range(N(0.02f), n - len - N(0.02f));
                float amp = rng.Range(0.05f, 0.3f);
                // The decay constant is 30 % of the pop's own length, so long and short pops alike
                // end near 4 %.
                for (int i = 0; i < len; i++) Put(s, at + i, amp * pop.Run(Noise(rng)) * MathF.Exp(-i / (len * 0.3f)), true);
            }
            return Finish(s, 0.55f, true);
        }

        /// <summary>Blades at 12 passes a second over a turbine whine; two seconds hold whole periods of both.</summary>
        public static float[] HelicopterFlight()
        {
            int n = N(2f);
            var rng = new Rng(306);
            var air = LoopNoise(n, rng, () => Biquad.LowPass(1100f, 0.7f));
            var s = new float[n];
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                // The fraction of the way from one blade pass to the next. Twenty-four passes fit
                // the two seconds, so the loop ends just as a new one is due.
                float blade = (t * 12f) % 1f;
                // Jumps to 1 at a pass and falls to 37 % within 4.5 % of the gap, about 3.75 ms.
                // It drives both the air noise and the thump, so the two hit together.
                float chop = MathF.Exp(-blade / 0.045f);
                float thump = 0f;
                // Six harmonics of 12 Hz weighted by 1/h approach a sawtooth; their frequencies,
                // 12 to 72 Hz, all fit the loop.
                for (int h = 1; h <= 6; h++) thump += MathF.Sin(MathF.Tau * 12f * h * t) / h;
                float whine = MathF.Sin(MathF.Tau * 1100f * t) + 0.3f * MathF.Sin(MathF.Tau * 2200f * t);
                float tail = MathF.Sin(MathF.Tau * 60f * t) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 60f * t * 3f));
                s[i] = 1.8f * air[i] * (0.25f + chop) + 0.35f * thump * (0.4f + chop) + 0.04f * whine + 0.06f * tail;
            }
            return Finish(s, 0.75f, true);
        }

        /// <summary>Start-up: the starter's whine climbs while the blades gather speed.</summary>
        public static float[] HelicopterStart()
        {
            int n = N(2.5f);
            var rng = new Rng(307);
            var lp = Biquad.LowPass(1000f, 0.7f);
            var s = new float[n];
            float whinePhase = 0f, bladePhase = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                // Runs from 0 towards 1 and is about 0.94 when the clip ends. Whine, blade rate
                // and chop all follow it, so they gather speed together.
                float spin = 1f - MathF.Exp(-t / 0.9f);
                // Climbs from 250 to about 1,047 Hz, approaching the 1,100 Hz whine of
                // HelicopterFlight. This phase is in radians, the blade phase below in turns.
                whinePhase += MathF.Tau * (250f + 850f * spin) / Rate;
                // From 2 passes a second towards the 12 of HelicopterFlight. The rate is summed
                // because it changes; taking time times rate, as the steady loop does, would
                // misplace the passes.
                bladePhase += (2f + 10f * spin) / Rate;
                float blade = bladePhase % 1f;
                float chop = MathF.Exp(-blade / 0.05f) * spin;
                float whine = MathF.Sin(whinePhase) + 0.3f * MathF.Sin(2f * whinePhase);
                s[i] = MathX.Clamp01(t / 0.05f) * (0.2f * whine * (0.3f + 0.7f * spin) + 1.5f * lp.Run(Noise(rng)) * (0.1f + chop));
            }
            return Finish(s, 0.75f, false);
        }
    }

    /// <summary>
    /// Both tunes are exactly sixteen beats long and mix with wrap on, so notes still ringing at
    /// the end continue under the first bar.
    /// </summary>
    static class Music
    {
        /// <summary>Four calm bars, C – Am – F – G at 100 beats a minute, for the menus.</summary>
        public static float[] Menu()
        {
            const float beat = 0.6f;
            int n = N(beat * 16);
            var s = new float[n];
            int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
            int[] roots = { 36, 33, 29, 31 };
            int[] tune = { 76, 79, 81, 79, 76, 72, 74, 76, 77, 81, 79, 77, 74, 76, 74, 71 };
            for (int bar = 0; bar < 4; bar++)
            {
                // A bar is 2.4 s, 52,920 samples. N does not return less than 1, so the first bar
                // starts at sample 1, an offset too small to hear.
                int barStart = N(bar * 4 * beat);
                foreach (int note in chords[bar]) Pad(s, barStart, Midi(note), N(4 * beat), 0.07f);
                Strike(s, barStart, Midi(roots[bar] + 12), 0.35f, PluckPartials, true);
                // Nineteen steps above the root is an octave and a fifth, struck on the third beat
                // to answer the octave on the first.
                Strike(s, barStart + N(2 * beat), Midi(roots[bar] + 19), 0.25f, PluckPartials, true);
                Strike(s, barStart, Midi(chords[bar][0] + 24), 0.06f, BellPartials, true);
            }
            // One note per beat; the sixteen entries must match the sixteen beats, as extra notes
            // would wrap onto the opening.
            for (int i = 0; i < tune.Length; i++) Strike(s, N(i * beat), Midi(tune[i]), 0.22f, MalletPartials, true);
            return Finish(s, 0.7f, true);
        }

        /// <summary>Four lively bars, D – Bm – G – A at 120 beats a minute, with bass, marimba and light drums.</summary>
        public static float[] Game()
        {
            const float beat = 0.5f, eighth = beat / 2;
            int n = N(beat * 16);
            var s = new float[n];
            int[][] chords = { new[] { 62, 66, 69 }, new[] { 59, 62, 66 }, new[] { 55, 59, 62 }, new[] { 57, 61, 64 } };
            int[] roots = { 38, 35, 31, 33 };
            // A 0 is a rest. The 32 entries are eighth notes, eight to a bar, so each printed row
            // covers two bars.
            int[] tune =
            {
                74, 0, 78, 81, 78, 0, 76, 74,  71, 0, 74, 78, 76, 0, 74, 71,
                71, 0, 74, 79, 78, 76, 74, 0,  73, 0, 76, 81, 79, 78, 76, 73,
            };
            var rng = new Rng(401);
            for (int bar = 0; bar < 4; bar++)
            {
                int barStart = N(bar * 4 * beat);
                foreach (int note in chords[bar]) Pad(s, barStart, Midi(note), N(4 * beat), 0.035f);
                for (int e = 0; e < 8; e++)
                {
                    // The offset is worked out from e afresh, not by adding steps, so rounding to
                    // whole samples does not build up across the bar.
                    int at = barStart + N(e * eighth);
                    // Combined with the test below, the bass plays root, fifth, root, fifth on the
                    // beats and the octave on the last eighth. In the first bar that is 50, 57,
                    // 50, 57, then 62.
                    int bass = roots[bar] + ((e % 4) == 2 ? 7 : (e == 7 ? 12 : 0));
                    if (e % 2 == 0 || e == 7) Strike(s, at, Midi(bass + 12), 0.3f, PluckPartials, true);
                    // The shaker is louder between beats than on them, which gives the lift. It
                    // shares rng with the snare, so adding or moving a hit alters the noise of
                    // later ones.
                    Shaker(s, at, e % 2 == 0 ? 0.05f : 0.08f, rng);
                    // Kick on beats one and three, snare on two and four.
                    if (e == 0 || e == 4) Kick(s, at, 0.5f);
                    if (e == 2 || e == 6) Snare(s, at, 0.18f, rng);
                }
            }
            for (int i = 0; i < tune.Length; i++)
                if (tune[i] != 0) Strike(s, N(i * eighth), Midi(tune[i]), 0.22f, MalletPartials, true);
            return Finish(s, 0.7f, true);
        }

        /// <summary>A soft sustained note: two detuned, gently filtered saw-like voices that swell and fade.</summary>
        static void Pad(float[] loop, int start, float hz, int len, float amp)
        {
            int attack = N(0.15f);
            // Holds the four harmonics of one voice, taken from the stack once. The slots start
            // out silent and must be filled with constructed oscillators before use.
            Span<Osc> osc = stackalloc Osc[4];
            for (int d = -1; d <= 1; d += 2)
            {
                // The two voices sit 0.3 % below and above the note. At 261.6 Hz that is about 1.6
                // Hz apart, a slow shimmer.
                float f = hz * (1f + d * 0.003f);
                for (int h = 0; h < osc.Length; h++) osc[h] = new Osc(MathF.Tau * f * (h + 1) / Rate);
                for (int i = 0; i < len + N(0.4f); i++)
                {
                    // Rises for 0.15 s, holds until len, then decays with a constant of 0.1 s. The
                    // extra 0.4 s lets it fall to about 2 %, overlapping the next chord so the
                    // change is smooth.
                    float env = i < attack ? i / (float)attack : i < len ? 1f : MathF.Exp(-(i - len) / (0.1f * Rate));
                    float v = 0f;
                    // Dividing by the square of the harmonic number gives weights of 1, 0.25, 0.11
                    // and 0.06, softer than a true sawtooth.
                    for (int h = 0; h < osc.Length; h++) v += osc[h].Next() / ((h + 1) * (h + 1));
                    Put(loop, start + i, amp * env * v, true);
                }
            }
        }

        static void Kick(float[] loop, int start, float amp)
        {
            float phase = 0f;
            for (int i = 0; i < N(0.25f); i++)
            {
                float t = i / (float)Rate;
                // Drops from 140 Hz towards 50 Hz; the fast fall supplies the beater's knock and
                // the low end the body.
                phase += MathF.Tau * (50f + 90f * MathF.Exp(-t / 0.03f)) / Rate;
                Put(loop, start + i, amp * MathF.Sin(phase) * MathF.Exp(-t / 0.08f), true);
            }
        }

        static void Snare(float[] loop, int start, float amp, Rng rng)
        {
            // Created anew for each hit, so no ringing carries over from the previous snare.
            var bp = Biquad.BandPass(1800f, 0.8f);
            for (int i = 0; i < N(0.15f); i++)
            {
                float t = i / (float)Rate;
                // Both the noise and the 190 Hz skin tone share one decay, and at 0.15 s the hit
                // is below 4 %.
                Put(loop, start + i, amp * (bp.Run(Noise(rng)) * 2f + 0.3f * MathF.Sin(MathF.Tau * 190f * t)) * MathF.Exp(-t / 0.045f), true);
            }
        }

        static void Shaker(float[] loop, int start, float amp, Rng rng)
        {
            var hp = Biquad.HighPass(5000f, 0.7f);
            for (int i = 0; i < N(0.06f); i++)
            {
                float t = i / (float)Rate;
                // The 4 ms ramp softens the front of the noise so it reads as a shake and not a
                // tick.
                Put(loop, start + i, amp * hp.Run(Noise(rng)) * MathF.Exp(-t / 0.018f) * MathX.Clamp01(t / 0.004f), true);
            }
        }
    }
}
