using System.Diagnostics;
using System.Globalization;
using HarbourFerry.Desktop.Rendering;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop;

/// <summary>Runs the game: headless at a fixed frame time, or in a window with sound.</summary>
static class DesktopApp
{
    public const int ExitOk = 0, ExitFailure = 1;

    static void Err(string line) => Console.Error.WriteLine(line);

    public static IReadOnlyList<string> SceneNames()
    {
        var reg = new SceneRegistry();
        GameScenes.Register(reg);
        var names = new List<string>();
        foreach (var e in reg.All) names.Add(e.Name);
        return names;
    }

    /// <summary>The development log file of this run, or null (headless runs print as before).</summary>
    static LogFile? logFile;

    static Engine MakeEngine(LaunchOptions o, IHostServices host, IAdvertProvider? adverts = null, bool toFile = false)
    {
        var prefs = o.PrefsPath != null ? new PreferenceStore(o.PrefsPath, Err) : PreferenceStore.OpenDefault(Environment.GetEnvironmentVariable, Err);
        HarbourFerry.Game.Mission.PrefRanges.Repair(prefs, Err);
        bool debug = Environment.GetEnvironmentVariable("HARBOUR_FERRY_DEBUG") == "1";
        DevelopmentLog log;
        if (toFile)
        {
            logFile = new LogFile(LogFile.DefaultPath(Environment.GetEnvironmentVariable));
            if (logFile.Problem != null) Err(logFile.Problem);
            log = new DevelopmentLog(logFile.Write, debug, Err);
        }
        else log = new DevelopmentLog(Err, debug);
        // The key bindings sit beside the preference file; a store kept in memory keeps them in memory too.
        string? bindings = prefs.FilePath is { } pf ? ControlBindings.PathBeside(pf) : null;
        ControlBindings.Current = bindings != null ? ControlBindings.Load(bindings, Err) : new ControlBindings();
        ControlBindings.SavePath = bindings;
        var engine = new Engine(new EngineOptions
        {
            Prefs = prefs,
            Host = host,
            Adverts = adverts,
            CatchComponentErrors = true,
            LogSink = log.Write,
            ScreenWidth = o.Width,
            ScreenHeight = o.Height,
        });
        GameScenes.Register(engine.Scenes);
        engine.SceneLoaded += DesktopExtras.Decorate;
        return engine;
    }

    public static int RunHeadless(LaunchOptions o)
    {
        var host = new RecordingHost();
        var engine = MakeEngine(o, host, toFile: true);
        ControlBindings.SavePath = null;
        string scene = o.Scene ?? GameScenes.First;
        var load = Stopwatch.StartNew();
        if (!Open(engine, o, scene)) return ExitFailure;
        load.Stop();
        if (o.Autopilot) return RunAutopilotHeadless(o, engine, load);
        int frames = o.EffectiveFrames ?? LaunchOptions.DefaultHeadlessFrames;
        var sw = Stopwatch.StartNew();
        int ran = HeadlessRunner.Run(engine, frames, HeadlessRunner.DefaultFrameTime);
        sw.Stop();
        logFile?.Dispose();
        double secs = Math.Max(sw.Elapsed.TotalSeconds, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {ran} frames of {engine.ActiveScene?.Name ?? scene} in {secs:0.000} s ({ran / secs:0} frames/s), game clock {engine.Time.Time:0.00} s{(host.QuitRequested ? ", quit requested" : "")}"));
        return ExitOk;
    }

    /// <summary>The first scene: a level picked as a player would (--level), or a scene by name.</summary>
    static bool Open(Engine engine, LaunchOptions o, string scene)
    {
        GameLaunch.Autopilot = o.Autopilot;
        GameLaunch.Pilot = o.Pilot;
        GameLaunch.Seed = o.Seed;
        if (o.Level is { } level || o.Autopilot)
        {
            int n = o.Level ?? Math.Clamp(engine.Prefs.GetInt("Level Number"), 1, LaunchOptions.MaxLevel);
            if (GameLaunch.StartLevel(engine, n)) return true;
            Err($"cannot open level {n}");
            return false;
        }
        if (engine.LoadSceneNow(scene)) return true;
        Err($"cannot open scene {scene}");
        return false;
    }

    /// <summary>Plays the level to its end (or the frame limit) and prints the result as one JSON line.</summary>
    static int RunAutopilotHeadless(LaunchOptions o, Engine engine, Stopwatch load)
    {
        int limit = o.Frames ?? AutopilotFrameLimit;
        var sw = Stopwatch.StartNew();
        int ran = HeadlessRunner.Run(engine, limit, HeadlessRunner.DefaultFrameTime, () => GameLaunch.Result != null);
        sw.Stop();
        // On stderr: stdout carries only the result line that scripts read.
        Err(string.Create(CultureInfo.InvariantCulture,
            $"autopilot: {ran} frames in {sw.Elapsed.TotalSeconds:0.000} s ({ran / Math.Max(sw.Elapsed.TotalSeconds, 1e-9):0} frames/s), level opened in {load.Elapsed.TotalMilliseconds:0} ms"));
        var result = GameLaunch.Result;
        logFile?.Dispose();
        if (result == null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"level\":{engine.Prefs.GetInt("Level Number")},\"outcome\":\"unfinished\",\"frames\":{ran}}}"));
            return ExitFailure;
        }
        Console.WriteLine(result.ToJson());
        return ExitOk;
    }

    /// <summary>Fifteen minutes of play at 60 frames a second, longer than any level's clock.</summary>
    const int AutopilotFrameLimit = 60 * 60 * 15;

    public static int RunWindow(LaunchOptions o)
    {
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Err(DisplayProbe.Message(problem));
            return ExitFailure;
        }
        _ = EarlyContent.Start(EarlyContent.MenuFirst(o));
        var notices = new Notices();
        var host = new DesktopHost(Err) { Notify = line => notices.Post(line), CopyToClipboard = RL.SetClipboardText };
        Engine? owner = null;
        // The provider's lines belong in the development log, which exists once the engine does.
        var adverts = new HouseAdverts(HarbourFerry.Game.Mission.AdvertSettings.Enabled, line => { if (owner != null) owner.Log(line); else Err(line); });
        var engine = owner = MakeEngine(o, host, adverts, toFile: true);
        adverts.UnderWay = () => AdvertManners.UnderWay(engine);
        adverts.CardText = isVideo => AdvertManners.Card(engine.Prefs, isVideo);
        string sceneName = o.Scene ?? GameScenes.First;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        bool bench = o.BenchFrames != null;
        if (!bench && WantVsync(engine)) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(o.Width, o.Height, "Harbour Ferry");
        if (!RL.IsWindowReady())
        {
            Err(DisplayProbe.Message("the window or its OpenGL 3.3 context could not be created"));
            return ExitFailure;
        }
        AudioBackend? audio = null;
        Renderer? renderer = null;
        var window = new WindowControl(engine.Prefs, Err);
        try
        {
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(LaunchOptions.MinWidth, LaunchOptions.MinHeight);
            WindowIcon.Apply();
            // Screenshot and benchmark runs keep the size they were given, whatever was stored.
            bool sizeGiven = o.Width != LaunchOptions.DefaultWidth || o.Height != LaunchOptions.DefaultHeight || o.ScreenshotPath != null || bench;
            window.Open(o, sizeGiven);
            Gamepads.LoadMappings(Err);
            try { renderer = new Renderer(engine, Path.Combine(AppContext.BaseDirectory, "assets"), Err); }
            catch (RendererException e) { Err(DisplayProbe.Message(e.Message)); return ExitFailure; }
            if (!bench) audio = AudioBackend.TryStart(engine, Err);
            SceneWarmUp.Attach(engine, Err);
            if (!Open(engine, o, sceneName)) return ExitFailure;
            if (bench && int.TryParse(Environment.GetEnvironmentVariable("HARBOUR_FERRY_BENCH_PROPS"), out int factor) && engine.ActiveScene is { } loaded)
                Console.WriteLine($"bench: {BenchProps.Multiply(loaded, factor)} drifting props added");
            return Loop(o, engine, host, renderer, audio, window, notices);
        }
        finally
        {
            window.Remember();
            audio?.Dispose();
            renderer?.Unload();
            RL.CloseWindow();
            logFile?.Dispose();
        }
    }

    // The player may turn vertical sync off; where the game itself turns it off it stays off.
    static bool WantVsync(Engine engine) => engine.Time.VSyncCount > 0 && !Options.On(engine.Prefs, OptionKeys.VSyncOff);

    /// <summary>After the window comes back (focus, a stall), the first frame counts at most this long.</summary>
    public const float ReturnFrameTime = 1f / 60f;

    static int Loop(LaunchOptions o, Engine engine, DesktopHost host, Renderer renderer, AudioBackend? audio, WindowControl window, Notices notices)
    {
        var input = new InputBackend();
        var pads = new Gamepads(notices);
        Func<KeyboardKey, bool> pressed = input.WasPressed;
        var overlay = engine.Adverts as IAdvertOverlay;
        var cardCloser = GameLaunch.Autopilot ? new HarbourFerry.Game.Pilots.AdvertCardCloser() : null;
        bool reported = false;
        var pacer = new FramePacer();
        bool bench = o.BenchFrames != null;
        int? stopAfter = o.EffectiveFrames;
        int appliedVsync = bench ? 0 : WantVsync(engine) ? 1 : 0;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        // Screenshot runs step the game like the headless runner, so frame N shows the same moment every time.
        float? fixedDt = Environment.GetEnvironmentVariable("HARBOUR_FERRY_FIXED_STEP") == "1" ? HeadlessRunner.DefaultFrameTime : null;
        long benchStart = 0;
        int frames = 0;
        bool wasFocused = true, wasAway = false, everFocused = false;
        var rec = bench ? new BenchRecorder(o.BenchFrames!.Value) : null;
        AllocationTypes? types = null;
        long frameStart = 0, logicTicks = 0, drawTicks = 0, swapTicks = 0, allocStart = 0;

        while (!RL.WindowShouldClose() && !host.QuitRequested)
        {
            long now = clock.ElapsedTicks;
            float dt = fixedDt ?? (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            if (bench && frames == 0) benchStart = now;
            if (rec != null)
            {
                if (frames > 0) rec.Add(BenchRecorder.Ms(now - frameStart), BenchRecorder.Ms(logicTicks), BenchRecorder.Ms(drawTicks), BenchRecorder.Ms(swapTicks), GC.GetAllocatedBytesForCurrentThread() - allocStart);
                frameStart = now;
                if (frames == BenchRecorder.SettleFrames)
                {
                    rec.MarkSettled();
                    if (AllocationTypes.Wanted) types = new AllocationTypes();
                }
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }

            // A minimised window runs no game frames: it only waits for the window manager.
            if (RL.IsWindowMinimized() && !bench && fixedDt == null)
            {
                if (audio != null) audio.Muted = true;
                engine.Input.Focused = false;
                // One still frame so the game sees the focus go (and pauses) before it stops running.
                if (!wasAway) engine.RunFrame(0f);
                wasAway = true;
                Thread.Sleep(100);
                RL.PollInputEvents();
                last = clock.ElapsedTicks;
                continue;
            }

            bool focused = fixedDt != null || RL.IsWindowFocused();
            if (focused && (!wasFocused || wasAway)) dt = MathF.Min(dt, ReturnFrameTime);
            wasAway = false;
            wasFocused = focused;
            // A window that never had the focus (some window managers) is not "away": keep its sound.
            everFocused |= focused;
            if (audio != null) audio.Muted = !focused && everFocused && Options.PauseOnFocusLoss(engine.Prefs);

            if (!bench)
            {
                int wantVsync = WantVsync(engine) ? 1 : 0;
                if (wantVsync != appliedVsync)
                {
                    if (wantVsync == 1) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
                    appliedVsync = wantVsync;
                }
            }

            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            bool visible = w > 0 && h > 0;
            pads.Poll();
            input.Poll(engine, w, h);
            if (!bench) window.Update(pressed);
            engine.Input.Focused = focused;
            notices.Advance(dt);

            bool held = false;
            if (overlay != null)
            {
                overlay.Update(dt);
                if (cardCloser?.Step(overlay, w, h, dt) == true) Err($"autopilot: closed advert card {cardCloser.CardsClosed}");
                if (input.Pressed && overlay.Click(input.Mouse, w, h)) input.SwallowPointer = true;
                if (overlay.IsFullScreenUp && (input.WasPressed(KeyboardKey.Escape) || input.PadBackPressed))
                {
                    overlay.Back();
                    // The Escape that closed the card must not also act as the game's back key.
                    engine.Input.CarryHeldKeys();
                }
                held = overlay.IsFullScreenUp;
                engine.Input.Blocked = held;
            }

            if (visible) RL.BeginDrawing();
            long t0 = clock.ElapsedTicks;
            renderer.DrawTicks = 0;
            if (!held) engine.RunFrame(dt, visible ? renderer : null);
            else if (visible && engine.ActiveScene is { } s) renderer.Draw(s, engine.Gui);
            audio?.Pump();
            long t1 = clock.ElapsedTicks;
            if (visible)
            {
                if (overlay != null) renderer.DrawOverlay(overlay, input.Mouse);
                Rlgl.DrawRenderBatchActive();
                // The notice is drawn after the picture is taken, so it is not in it.
                if (input.WasPressed(KeyboardKey.PrintScreen)) SaveScreenshot(notices);
                renderer.DrawNotices(notices.Current);
                Rlgl.DrawRenderBatchActive();
            }
            long t2 = clock.ElapsedTicks;
            logicTicks = t2 - t0;
            drawTicks = renderer.DrawTicks + (t2 - t1);
            frames++;
            if (cardCloser != null && !reported && GameLaunch.Result is { } result)
            {
                // The window stays on the result dialog; the line says how the level went.
                Console.WriteLine(result.ToJson());
                reported = true;
            }

            if (o.ScreenshotPath != null && frames >= (stopAfter ?? LaunchOptions.DefaultScreenshotFrames))
            {
                bool okShot = visible && WriteScreenshot(o.ScreenshotPath);
                if (!okShot) Err($"could not write the screenshot to {o.ScreenshotPath}");
                if (visible) RL.SwapScreenBuffer();
                return okShot ? ExitOk : ExitFailure;
            }
            // raylib's EndDrawing would also save a screenshot on F12 into the working folder;
            // swapping and polling ourselves leaves that out.
            long t3 = clock.ElapsedTicks;
            if (visible) RL.SwapScreenBuffer();
            swapTicks = clock.ElapsedTicks - t3;
            if (rec != null && frames == 1) rec.FirstFrameShown = DateTime.Now - Process.GetCurrentProcess().StartTime;
            if (!bench && fixedDt == null) pacer.Wait(Options.FrameCap(engine.Prefs, engine.Time.TargetFrameRate), visible);
            RL.PollInputEvents();

            if (bench && frames >= o.BenchFrames)
            {
                long end = clock.ElapsedTicks;
                rec!.Add(BenchRecorder.Ms(end - frameStart), BenchRecorder.Ms(logicTicks), BenchRecorder.Ms(drawTicks), BenchRecorder.Ms(swapTicks), GC.GetAllocatedBytesForCurrentThread() - allocStart);
                ReportBench(frames, end - benchStart, w, h, renderer);
                foreach (var line in rec.Lines()) Console.WriteLine(line);
                if (types != null) { foreach (var line in types.Top(10)) Console.WriteLine("  sampled: " + line); types.Dispose(); }
                return ExitOk;
            }
            if (stopAfter is { } n && frames >= n) return ExitOk;
        }
        return ExitOk;
    }

    /// <summary>PrintScreen: a PNG in the pictures folder, and one line (on screen and on stdout) saying where.</summary>
    static void SaveScreenshot(Notices notices)
    {
        string folder = Screenshots.FolderFor(Environment.GetEnvironmentVariable);
        string line;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Screenshots.NextPath(folder, DateTime.Now);
            line = WriteScreenshot(path) ? $"Screenshot saved to {path}" : $"The screenshot could not be written to {folder}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            line = $"The screenshot could not be saved: {e.Message}";
        }
        Console.WriteLine(line);
        notices.Post(line);
    }

    static void ReportBench(int frames, long ticks, int w, int h, Renderer renderer)
    {
        double secs = Math.Max(ticks / (double)Stopwatch.Frequency, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rendered: {frames} frames at {w}x{h} in {secs:0.000} s: {frames / secs:0.0} frames/s ({secs * 1000 / frames:0.00} ms a frame, {renderer.DrawCalls} draw calls)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"static chunks: {renderer.StaticChunksDrawn} of {renderer.StaticChunkCount} drawn in the last frame, {renderer.StaticVerticesDrawn} of {renderer.StaticVertexCount} vertices"));
    }

    static bool WriteScreenshot(string path)
    {
        var img = RL.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0) return false;
            return RL.ExportImage(img, path) && File.Exists(path);
        }
        finally { RL.UnloadImage(img); }
    }
}

/// <summary>
/// The development log: each distinct line once into its sink (the log file), since some
/// components log every physics step; everything with HARBOUR_FERRY_DEBUG=1. The terminal sees
/// only lines that report a problem, or every line when everything is asked for.
/// </summary>
sealed class DevelopmentLog(Action<string> write, bool everything, Action<string>? terminal = null)
{
    readonly HashSet<string> seen = new();

    static readonly string[] ProblemMarks = [" failed: ", "does not exist", "could not", "cannot", "broken", "unreadable", "not usable", "error"];

    public static bool IsProblem(string line)
    {
        foreach (var m in ProblemMarks) if (line.Contains(m, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public void Write(string line)
    {
        if (everything) { write(line); terminal?.Invoke(line); return; }
        if (seen.Count < 4096 && !seen.Add(line)) return;
        if (seen.Count >= 4096 && seen.Contains(line)) return;
        write(line);
        if (IsProblem(line)) terminal?.Invoke(line);
    }
}

/// <summary>Sleeps out the rest of a frame for the game's target rate; minimised windows idle at 20 Hz.</summary>
sealed class FramePacer
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double next;

    public void Wait(int targetFps, bool visible)
    {
        int fps = visible ? targetFps : 20;
        double now = clock.Elapsed.TotalSeconds;
        if (fps <= 0) { next = now; return; }
        double period = 1.0 / fps;
        // Deadlines advance by whole periods so the rate holds on average; after a stall it starts over.
        next = now - next > period ? now + period : next + period;
        double wait = next - now;
        if (wait <= 0) return;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        while (clock.Elapsed.TotalSeconds < next) Thread.SpinWait(64);
    }
}
