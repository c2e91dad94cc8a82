using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// Every clip the game plays, synthesized once on first use. Names are what scenes assign to
/// the components' clip fields.
/// </summary>
public static class GameSounds
{
    const int Rate = 22050;
    static readonly Dictionary<string, AudioClip> cache = new();

    public static AudioClip MenuMusic => Get("menu music", () => Tone(2f, 330f, 0.2f));
    public static AudioClip GameMusic => Get("game music", () => Tone(2f, 262f, 0.15f));
    public static AudioClip Click => Get("click", () => Tone(0.05f, 1200f, 0.5f));
    public static AudioClip Engine => Get("engine", () => Tone(1f, 80f, 0.4f));
    public static AudioClip ParkingChime => Get("parking chime", () => Tone(0.6f, 880f, 0.4f));
    public static AudioClip Beautiful => Get("beautiful", () => Tone(1f, 660f, 0.3f));
    public static AudioClip MetalHit => Get("metal hit", () => Tone(0.4f, 500f, 0.6f));
    public static AudioClip WallHit => Get("wall hit", () => Tone(0.4f, 120f, 0.6f));
    public static AudioClip MaleMetalReaction => Get("male metal reaction", () => Tone(0.6f, 140f, 0.4f));
    public static AudioClip FemaleMetalReaction => Get("female metal reaction", () => Tone(0.6f, 280f, 0.4f));
    public static AudioClip CivilianMetalReaction => Get("civilian metal reaction", () => Tone(0.6f, 200f, 0.4f));
    public static AudioClip MaleWallReaction => Get("male wall reaction", () => Tone(0.6f, 130f, 0.4f));
    public static AudioClip FemaleWallReaction => Get("female wall reaction", () => Tone(0.6f, 260f, 0.4f));
    public static AudioClip CivilianWallReaction => Get("civilian wall reaction", () => Tone(0.6f, 190f, 0.4f));
    public static AudioClip Wireless => Get("wireless", () => Tone(1.5f, 1000f, 0.1f));
    public static AudioClip HarbourAmbience => Get("harbour ambience", () => Tone(2f, 60f, 0.1f));
    public static AudioClip WaterAmbience => Get("water ambience", () => Tone(2f, 90f, 0.1f));
    public static AudioClip TypingTick => Get("typing tick", () => Tone(0.02f, 2000f, 0.3f));
    public static AudioClip Compliment => Get("compliment", () => Tone(0.8f, 523f, 0.3f));
    public static AudioClip Move => Get("move", () => Tone(0.3f, 400f, 0.3f));
    public static AudioClip HelpCall => Get("help call", () => Tone(0.8f, 300f, 0.3f));
    public static AudioClip ThankYou => Get("thank you", () => Tone(0.8f, 350f, 0.3f));
    public static AudioClip Splash => Get("splash", () => Tone(0.5f, 150f, 0.3f));
    public static AudioClip Camp => Get("camp", () => Tone(2f, 220f, 0.1f));
    public static AudioClip HelicopterStart => Get("helicopter start", () => Tone(0.5f, 50f, 0.4f));
    public static AudioClip HelicopterFlight => Get("helicopter flight", () => Tone(2f, 45f, 0.4f));

    static AudioClip Get(string name, Func<float[]> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = new AudioClip(name, make(), Rate);
            return c;
        }
    }

    static float[] Tone(float seconds, float hz, float amp)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(MathF.Tau * hz * i / Rate);
        return s;
    }
}
