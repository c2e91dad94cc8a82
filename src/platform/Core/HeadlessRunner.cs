namespace HarbourFerry.Platform;

/// <summary>Steps an engine at a fixed frame time with no window, so runs repeat exactly.</summary>
public static class HeadlessRunner
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Runs frames until the count is reached or the stop test answers true; returns frames run.</summary>
    public static int Run(Engine engine, int frames, float frameTime = DefaultFrameTime, Func<bool>? stop = null)
    {
        int n = 0;
        while (n < frames)
        {
            engine.Input.CommitPointers();
            engine.RunFrame(frameTime);
            n++;
            if (stop != null && stop()) break;
            if (engine.Host is RecordingHost { QuitRequested: true }) break;
        }
        return n;
    }

    /// <summary>Runs for a span of unscaled seconds.</summary>
    public static int RunSeconds(Engine engine, float seconds, float frameTime = DefaultFrameTime) =>
        Run(engine, (int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);
}
