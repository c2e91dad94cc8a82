/*
 * Starts engines that hold one registered scene, steps them through HeadlessRunner, and supplies
 * components to put in them. Tests build the scene in the callback given to Start, keep the Tracer
 * they add, run frames and then read its lines and counters.
 */
using System.Collections;

namespace HarbourFerry.Platform.Tests;

/// <summary>Builds one-scene engines for the engine-layer tests.</summary>
static class Fixture
{
    public static Engine Start(Action<Scene> build, string name = "Test", List<string>? log = null, int width = 1280, int height = 720)
    {
        var engine = new Engine(new EngineOptions
        {
            Prefs = PreferenceStore.InMemory(),
            LogSink = log == null ? null : log.Add,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        engine.Scenes.Register(name, build);
        // Loads at once and runs build before returning, so callers can use the objects they
        // captured in it.
        Assert.True(engine.LoadSceneNow(name));
        return engine;
    }

    public static void Frames(Engine engine, int frames, float frameTime = 0.02f) =>
        HeadlessRunner.Run(engine, frames, frameTime);
}

/// <summary>Writes every callback it gets, as "id:callback", into a shared list.</summary>
sealed class Tracer : Component
{
    /// <summary>
    /// A tracer starts with its own list; give several the same one, with different ids, to record
    /// the order of callbacks between them.
    /// </summary>
    public List<string> Lines = new();
    public string Id = "t";
    public Action<Tracer>? OnCreate, OnStart, OnFrame, OnFixed, OnLate;
    public int FrameSteps, FixedSteps, Starts, Creates;

    void Add(string what) => Lines.Add($"{Id}:{what}");

    /// <summary>
    /// The count and the line come before the hook, so a hook sees its own call already counted:
    /// FrameSteps is 2 inside the second FrameStep.
    /// </summary>
    protected internal override void Create() { Creates++; Add("create"); OnCreate?.Invoke(this); }
    protected internal override void OnEnable() => Add("enable");
    protected internal override void Start() { Starts++; Add("start"); OnStart?.Invoke(this); }
    protected internal override void FixedStep() { FixedSteps++; Add("fixed"); OnFixed?.Invoke(this); }
    protected internal override void FrameStep() { FrameSteps++; Add("frame"); OnFrame?.Invoke(this); }
    protected internal override void LateFrameStep() { Add("late"); OnLate?.Invoke(this); }
    protected internal override void GuiPass(Gui gui) => Add("gui");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnRemove() => Add("remove");

    /// <summary>Logs "id:seqN" at each step and waits one frame between steps.</summary>
    public IEnumerator FrameSteps3()
    {
        for (int i = 0; i < 3; i++)
        {
            Add($"seq{i}");
            yield return null;
        }
    }
}

/// <summary>A component with no callbacks, for lookups.</summary>
sealed class Marker : Component
{
}
