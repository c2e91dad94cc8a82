namespace HarbourFerry.Platform;

/// <summary>Frame time, game clock and time scale, as seen by components.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    /// <summary>Longest frame the game clock accepts, so a stall does not jump the world.</summary>
    public const float MaxFrameTime = 1f / 3f;

    float timeScale = 1f;
    internal bool InFixedStep;
    internal float FrameDelta;
    // Double so long runs do not drift; waits compare with a tolerance because a 0.02f frame is a hair short of 0.02 s.
    internal double FrameClock;
    internal const double ClockTolerance = 1e-5;

    /// <summary>Scaled length of this frame in seconds (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled game clock: the frame's time, or the fixed step's time inside a fixed step.</summary>
    public float Time => InFixedStep ? FixedTime : (float)FrameClock;
    public float FixedTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    public long FrameCount { get; internal set; }

    /// <summary>Highest time scale accepted; beyond it one frame would run thousands of fixed steps.</summary>
    public const float MaxTimeScale = 100f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : MathF.Min(value, MaxTimeScale);
    }

    /// <summary>Wanted frames per second; 0 or less means no cap beyond vertical sync.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Vertical blanks to wait per frame; 0 turns vertical sync off.</summary>
    public int VSyncCount { get; set; } = 1;
    /// <summary>Fraction of a fixed step the clock has run past the last one (for drawn-pose interpolation).</summary>
    public float FixedAlpha { get; internal set; }
}
