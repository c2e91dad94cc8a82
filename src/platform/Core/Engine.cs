namespace HarbourFerry.Platform;

/// <summary>Services the window (or the headless runner) provides to the game.</summary>
public interface IHostServices
{
    /// <summary>Opens a link with the system's handler; the host decides which links it accepts.</summary>
    /// <returns>False when the host refused the link or could not hand it on.</returns>
    bool OpenUrl(string url);
    void Quit();
}

/// <summary>Draws a frame; the desktop renderer implements it, headless runs pass none.</summary>
public interface IFrameDrawer
{
    void Draw(Scene scene, Gui gui);
}

public sealed class EngineOptions
{
    public PreferenceStore? Prefs { get; init; }
    public IHostServices? Host { get; init; }
    public IAdvertProvider? Adverts { get; init; }
    public ulong RandomSeed { get; init; } = 12345;
    /// <summary>Log and skip a component that throws, instead of stopping the game (the desktop does).</summary>
    public bool CatchComponentErrors { get; init; }
    public Action<string>? LogSink { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>
/// The engine: scene registry and the frame loop. One instance per run; the preference store
/// is the only state that survives a scene load.
/// </summary>
public sealed class Engine
{
    const int RecentLogLines = 256;
    // Full size from the start: the log is written during play (a dock logs every step it is
    // stayed in), and growing it then would make garbage.
    readonly Queue<string> recentLog = new(RecentLogLines);
    readonly Action<string>? logSink;
    readonly Gui gui;
    string? pendingScene;
    int pendingIndex = -1;
    readonly HashSet<string> reportedMissing = new();
    readonly HashSet<string> reportedOnce = new();

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Prefs = options.Prefs ?? PreferenceStore.InMemory();
        Host = options.Host ?? new RecordingHost();
        Adverts = options.Adverts ?? new NullAdverts();
        Random = new Rng(options.RandomSeed);
        CatchComponentErrors = options.CatchComponentErrors;
        logSink = options.LogSink;
        Input = new InputState(options.ScreenWidth, options.ScreenHeight);
        gui = new Gui(Input);
        Audio = new AudioSystem(this);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; }
    public PreferenceStore Prefs { get; }
    public IHostServices Host { get; }
    public IAdvertProvider Adverts { get; }
    public Rng Random { get; }
    public SceneRegistry Scenes { get; } = new();
    public AudioSystem Audio { get; }
    public Scene? ActiveScene { get; private set; }
    public bool CatchComponentErrors { get; }
    public Gui Gui => gui;
    /// <summary>Global gravity used by every scene's physics.</summary>
    public System.Numerics.Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Raised after a scene has been built and its creation steps have run.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyCollection<string> RecentLog => recentLog;

    /// <summary>Writes a line to the development log.</summary>
    public void Log(string line)
    {
        if (recentLog.Count >= RecentLogLines) recentLog.Dequeue();
        recentLog.Enqueue(line);
        logSink?.Invoke(line);
    }

    /// <summary>Logs a line the first time its key is seen, so a fault repeated every frame does not flood the log.</summary>
    internal void LogOnce(string key, string line)
    {
        if (reportedOnce.Add(key)) Log(line);
    }

    /// <summary>Asks for a whole-scene load at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (name == null) { ReportMissing("(no name)"); return; }
        pendingScene = name; pendingIndex = -1;
    }
    public void LoadScene(int buildIndex) { pendingIndex = buildIndex; pendingScene = null; }

    /// <summary>Replaces the scene at once; for the host's first scene and for tests.</summary>
    public bool LoadSceneNow(string name)
    {
        var entry = Scenes.Get(name);
        if (entry == null) { ReportMissing(name); return false; }
        Load(entry);
        return true;
    }

    void ReportMissing(string what)
    {
        if (reportedMissing.Add(what)) Log($"scene {what} does not exist; staying in {ActiveScene?.Name ?? "no scene"}");
    }

    void Load(SceneRegistry.Entry entry)
    {
        ActiveScene?.Unload();
        Input.CarryHeldKeys();
        var scene = new Scene(this, entry.Name, entry.BuildIndex) { IsLoading = true };
        ActiveScene = scene;
        Time.FixedAlpha = 0f;
        accumulator = 0f;
        entry.Build(scene);
        scene.FinishLoading();
        SceneLoaded?.Invoke(scene);
    }

    float accumulator;

    /// <summary>Runs one frame of the given unscaled length, drawing through the drawer if any.</summary>
    public void RunFrame(float unscaledDelta, IFrameDrawer? drawer = null)
    {
        var scene = ActiveScene;
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, GameTime.MaxFrameTime) * Time.TimeScale;
        Time.FrameDelta = scaled;
        Time.FrameClock += scaled;

        // 1. input was polled by the host; widgets answer it first.
        if (scene != null)
        {
            scene.Canvas.ProcessInput();
            // 2. starts
            scene.RunStarts();
            // 3. fixed steps
            if (scaled > 0f)
            {
                accumulator += scaled;
                while (accumulator >= GameTime.FixedStep - 1e-6f)
                {
                    accumulator -= GameTime.FixedStep;
                    Time.FixedTime += GameTime.FixedStep;
                    Time.InFixedStep = true;
                    scene.RunPass(Scene.Pass.Fixed);
                    scene.Physics.Step(GameTime.FixedStep);
                    scene.Physics.DispatchEvents();
                    Time.InFixedStep = false;
                    if (ActiveScene != scene) break;
                }
                if (accumulator < 0f) accumulator = 0f;
            }
            Time.FixedAlpha = MathX.Clamp01(accumulator / GameTime.FixedStep);
            // 4. frame steps, then sequences
            scene.RunPass(Scene.Pass.Frame);
            scene.Sequences.ResumeDue();
            // 5. late frame steps
            scene.RunPass(Scene.Pass.Late);
            scene.Canvas.Update(unscaledDelta);
            // 6. draw: the GUI pass is collected even headless so its logic runs the same.
            gui.BeginPass();
            scene.RunPass(Scene.Pass.Gui);
            drawer?.Draw(scene, gui);
            Audio.Advance(scene, unscaledDelta);
            // 7. end of frame
            scene.EndOfFrame();
        }
        Input.EndFrame();
        if (pendingScene != null || pendingIndex >= 0)
        {
            var entry = pendingScene != null ? Scenes.Get(pendingScene) : Scenes.Get(pendingIndex);
            string what = pendingScene ?? $"#{pendingIndex}";
            pendingScene = null; pendingIndex = -1;
            if (entry == null) ReportMissing(what);
            else Load(entry);
        }
    }
}

/// <summary>Scenes by name and by build index.</summary>
public sealed class SceneRegistry
{
    public sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    readonly List<Entry> entries = new();

    /// <summary>Adds a scene; its build index is its position in the order of registration.</summary>
    public void Register(string name, Action<Scene> build) => entries.Add(new Entry(name, entries.Count, build));

    public Entry? Get(string name) => entries.Find(e => e.Name == name);
    public Entry? Get(int index) => index >= 0 && index < entries.Count ? entries[index] : null;
    public IReadOnlyList<Entry> All => entries;
}

/// <summary>Host services that only remember what was asked (headless runs and tests).</summary>
public sealed class RecordingHost : IHostServices
{
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
    public void Quit() => QuitRequested = true;
}
