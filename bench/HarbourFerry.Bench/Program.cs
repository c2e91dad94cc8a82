/*
 * Times the game's frame loop and counts the managed bytes it allocates, printing the figures as
 * text. Main turns the arguments into an ordered list of modes with optional counts, runs them one
 * after another and merges their status codes into the exit code. The headless modes here build an
 * engine through Sandbox or Level1 and measure it in this process, while Rendered starts the
 * desktop host as a child process and passes on its output. Level runs share the static GameLaunch
 * state, so one must end before the next begins.
 */
using System.Diagnostics;
using System.Globalization;
using HarbourFerry.Game.Content;
using HarbourFerry.Desktop;
using HarbourFerry.Platform;

namespace HarbourFerry.Bench;

/// <summary>
/// Frame-time harness. Modes: headless (frames per second and bytes allocated per steady
/// frame), physics (cost of one physics step), rendered (the desktop host under X), people (what
/// articulated people add to a frame).
/// </summary>
public static class Program
{
    const string Usage = "usage: HarbourFerry.Bench [headless [FRAMES] | physics [STEPS] | rendered [FRAMES] | allocations [FRAMES] | gameplay [FRAMES] | gameplay-rendered [FRAMES] | props [FRAMES] | solids [RUNS] | newcomer [SEEDS] | people [FRAMES] | traffic [FRAMES] | phases [CALLS]]... (default: the first three)";

    /// <summary>
    /// A new mode needs an entry here, an arm in Main's switch and a place in Usage. An entry
    /// without an arm falls to the switch's last arm and runs the rendered bench.
    /// </summary>
    static readonly string[] Modes = { "headless", "physics", "rendered", "allocations", "gameplay", "gameplay-rendered", "props", "solids", "newcomer", "people", "traffic", "phases" };

    public static int Main(string[] args)
    {
        var modes = args.Length == 0 ? new List<string> { "headless", "physics", "rendered" } : new List<string>();
        // Counts are kept by mode name, not by position: "headless 100 headless 200" runs headless
        // twice, both times with 200 frames.
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < args.Length; i++)
        {
            string m = args[i];
            // The whole command line is parsed before the first bench starts, so a misspelt mode
            // exits with 2 at once.
            if (Array.IndexOf(Modes, m) < 0) { Console.Error.WriteLine($"unknown mode: {m}"); Console.Error.WriteLine(Usage); return 2; }
            modes.Add(m);
            // A number belongs to the mode just before it and is stepped over by the extra i++.
            // "-5", "1,000" and "0" are not taken as counts: they come round as the next mode word
            // and end in the unknown-mode exit.
            if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) { counts[m] = n; i++; }
        }
        int status = 0;
        foreach (var m in modes)
        {
            // Zero means that no count was given, and the arms below then use their own defaults.
            int n = counts.GetValueOrDefault(m);
            // The codes are joined with a bitwise or, so a failing mode does not stop the later
            // ones and a later success cannot hide the failure.
            status |= m switch
            {
                "headless" => Headless(n > 0 ? n : 6000),
                "physics" => Physics(n > 0 ? n : 5000),
                "allocations" => Allocations(n > 0 ? n : 3000),
                "gameplay" => Gameplay(n > 0 ? n : 7000),
                "gameplay-rendered" => Rendered(n > 0 ? n : 1500, gameplay: true),
                "props" => Props(n > 0 ? n : 3000),
                "solids" => HarbourRuns.Solids(n > 0 ? n : 2000),
                "newcomer" => HarbourRuns.Newcomers(n > 0 ? n : 50, NewcomerLevels()),
                "people" => People.Run(n > 0 ? n : 6000),
                "traffic" => Traffic.Run(n > 0 ? n : 6000),
                "phases" => Phases(n > 0 ? n : 3000),
                _ => Rendered(n > 0 ? n : 1200),
            };
        }
        return status;
    }

    /// <summary>Levels for the newcomer runs: HARBOUR_FERRY_BENCH_LEVELS ("1,2,5"), else level 1.</summary>
    static List<int> NewcomerLevels()
    {
        var levels = new List<int>();
        // Entries that are not whole numbers from 1 to Levels.Count are dropped without a message,
        // while order and repeats are kept: "2, x, 2" gives 2, 2.
        foreach (var part in (Environment.GetEnvironmentVariable("HARBOUR_FERRY_BENCH_LEVELS") ?? "1").Split(','))
            if (int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int l) && l >= 1 && l <= Levels.Count) levels.Add(l);
        // Covers a variable that is set but holds no usable level, such as "abc", which the ??
        // above lets through.
        return levels.Count > 0 ? levels : new List<int> { 1 };
    }

    static Engine Sandbox(bool throttle)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        engine.LoadSceneNow(SandboxScene.SceneName);
        // Nothing here releases W, so it stays down for the whole run that follows.
        if (throttle) engine.Input.SetKey(Key.W, true);
        return engine;
    }

    static int Headless(int frames)
    {
        foreach (bool throttle in new[] { false, true })
        {
            var engine = Sandbox(throttle);
            HeadlessRunner.Run(engine, 600, HeadlessRunner.DefaultFrameTime);   // warm-up: JIT, pools, lists at size
            // The counter is a running total for this thread, so the cost is the difference
            // between two readings. Allocations made on other threads do not show in it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            HeadlessRunner.Run(engine, frames, HeadlessRunner.DefaultFrameTime);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"headless sandbox ({(throttle ? "full throttle" : "idle")}): {frames} frames in {sw.Elapsed.TotalSeconds:0.000} s = {frames / sw.Elapsed.TotalSeconds:0} frames/s, {bytes / (double)frames:0.0} bytes allocated per frame"));
        }
        return 0;
    }

    /// <summary>Bytes allocated per frame by each phase of the frame loop, to find who allocates.</summary>
    static int Allocations(int frames)
    {
        Console.WriteLine("sandbox:");
        // The constant false means that no sandbox frame is put down as coming after a result.
        AllocationsOf(Sandbox(false), frames, static () => false);
        // As in the window: the game's warm-up first, so first-use costs of the process
        // (reflection lookups, compiled invokers) are not counted as the frames' garbage.
        int warm = string.Equals(Environment.GetEnvironmentVariable("HARBOUR_FERRY_WARMUP"), "off", StringComparison.OrdinalIgnoreCase)
            ? 0 : SceneWarmUp.Run(Console.Error.WriteLine);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gameplay (level 1 under the autopilot, after the game's warm-up of {warm} frames):"));
        var level = Level1();
        HarbourFerry.Game.Mission.gameManager? director = null;
        // Takes the first gameManager found. If there were none, director would stay null, the
        // test below would be false and the frames would count as play.
        foreach (var c in level.ActiveScene!.AllComponents) if (c is HarbourFerry.Game.Mission.gameManager g) { director = g; break; }
        var (play, playFrames) = AllocationsOf(level, frames, () => director is { missionCompleted: true } or { gameOver: true });
        // Significant figures, so a few bytes over a whole level never print as 0.
        double perFrame = play / (double)Math.Max(1, playFrames);
        // 200 bytes over 3,000 frames is 0.067 a frame, which one decimal would round to 0.1 and a
        // smaller sum to 0; below 0.1 the G2 format keeps two significant figures instead.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gameplay B/frame {(perFrame >= 0.1 ? perFrame.ToString("0.#", CultureInfo.InvariantCulture) : perFrame.ToString("G2", CultureInfo.InvariantCulture))}"));
        return 0;
    }

    /// <summary>Level 1 as a player opens it, driven by the autopilot, with the drifting props multiplied.</summary>
    static Engine Level1(int propFactor = 1)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        // This is static and still set after the method returns, so it also holds for levels
        // started later in the process until something resets it.
        GameLaunch.Autopilot = true;
        if (!GameLaunch.StartLevel(engine, 1)) throw new InvalidOperationException("level 1 did not open");
        // The factor is the total, not the number added: 4 makes three copies of each prop.
        // Copying before the first frame lets the copies settle together with the originals.
        if (propFactor > 1) BenchProps.Multiply(engine.ActiveScene!, propFactor);
        return engine;
    }

    /// <summary>
    /// Where a steady headless frame of level 1 goes: each phase of the frame loop timed alone
    /// (as the allocations mode runs them), then whole frames, after the game's warm-up.
    /// </summary>
    static int Phases(int calls)
    {
        SceneWarmUp.Run(Console.Error.WriteLine);
        // Whole frames on a level of their own, all before it ends (about 6,000 frames).
        var whole = Level1();
        // 900 settling frames and five rounds of 1,000 make 5,900, just short of the level's end.
        // Raising either number can push the last rounds past the result, which the printed line
        // then reports.
        HeadlessRunner.Run(whole, 900, HeadlessRunner.DefaultFrameTime);
        var frameRounds = new double[5];
        for (int r = 0; r < frameRounds.Length; r++)
        {
            long a = Stopwatch.GetTimestamp();
            HeadlessRunner.Run(whole, 1000, HeadlessRunner.DefaultFrameTime);
            // Ticks become microseconds and are divided by the 1,000 frames of the round, so a
            // round of 0.25 s gives 250 µs. This divisor must change with the frame count above.
            frameRounds[r] = (Stopwatch.GetTimestamp() - a) * 1e6 / Stopwatch.Frequency / 1000;
        }
        Array.Sort(frameRounds);
        // Index 2 of five sorted rounds is the median, so one round disturbed by a collection or
        // another program does not move the figure.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"whole frame",-18} {frameRounds[2],8:0.0} µs per frame (median of 5 rounds of 1,000 frames from frame 900){(GameLaunch.Result != null ? "; the level ended" : "")}"));
        // The phases get a fresh level because calling one phase thousands of times without the
        // rest of the frame leaves a state that ordinary play would not reach.
        var engine = Level1();
        HeadlessRunner.Run(engine, 900, HeadlessRunner.DefaultFrameTime);
        var scene = engine.ActiveScene!;
        // The phases share one scene and run in list order, so a later entry meets whatever the
        // repeated calls of the earlier ones left behind. Reordering them can change the figures.
        var phases = new (string name, Action run)[]
        {
            ("canvas input", () => scene.Canvas.ProcessInput()),
            ("fixed steps", () => scene.RunPass(Scene.Pass.Fixed)),
            ("physics step", () => { scene.Physics.Step(GameTime.FixedStep); scene.Physics.DispatchEvents(); }),
            ("frame steps", () => scene.RunPass(Scene.Pass.Frame)),
            ("sequences", () => scene.Sequences.ResumeDue()),
            ("late frame steps", () => scene.RunPass(Scene.Pass.Late)),
            ("canvas update", () => scene.Canvas.Update(HeadlessRunner.DefaultFrameTime)),
            ("GUI pass", () => { engine.Gui.BeginPass(); scene.RunPass(Scene.Pass.Gui); }),
            ("audio advance", () => engine.Audio.Advance(scene, HeadlessRunner.DefaultFrameTime)),
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level 1, {scene.AllComponents.Count} components, {calls} calls each, median of 5 rounds:"));
        var rounds = new double[5];
        foreach (var (name, run) in phases)
        {
            // These calls are not timed. With the default of 3,000, a phase runs 100 + 5 × 3,000 =
            // 15,100 times in total.
            for (int i = 0; i < 100; i++) run();
            for (int r = 0; r < rounds.Length; r++)
            {
                long a = Stopwatch.GetTimestamp();
                for (int i = 0; i < calls; i++) run();
                rounds[r] = (Stopwatch.GetTimestamp() - a) * 1e6 / Stopwatch.Frequency / calls;
            }
            Array.Sort(rounds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-18} {rounds[2],8:0.0} µs per call"));
        }
        // The component types that cost most in each component pass, each called alone.
        var steps = new (string name, Action<Component> step)[]
        {
            ("fixed", static c => c.FixedStep()), ("frame", static c => c.FrameStep()),
            ("late", static c => c.LateFrameStep()), ("GUI", static c => c.GuiPass(c.Engine.Gui)),
        };
        var all = scene.AllComponents;
        foreach (var (name, step) in steps)
        {
            var byType = new Dictionary<string, (double us, int n)>();
            // Count is read again on each turn, so the index stays in range even if a step adds or
            // removes components.
            for (int k = 0; k < all.Count; k++)
            {
                var c = all[k];
                // The steps below are called directly instead of through RunPass, so components
                // that are not started, not enabled or already removed have to be left out here.
                if (!c.Started || !c.Enabled || c.Removed || !c.IsEnabledCalled) continue;
                for (int i = 0; i < 20; i++) step(c);
                long a = Stopwatch.GetTimestamp();
                for (int i = 0; i < 200; i++) step(c);
                double us = (Stopwatch.GetTimestamp() - a) * 1e6 / Stopwatch.Frequency / 200;
                string t = c.GetType().Name;
                var v = byType.GetValueOrDefault(t);
                // Sums the mean cost per call over the components of one type: three components at
                // 2 µs each print as "x3 6.0 µs". A type seen for the first time starts from (0,
                // 0).
                byType[t] = (v.us + us, v.n + 1);
            }
            // Ranking is by the type's sum, so many cheap components can stand above a single dear
            // one.
            Console.WriteLine($"  {name}: " + string.Join(", ", byType.OrderByDescending(kv => kv.Value.us).Take(6)
                .Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key} x{kv.Value.n} {kv.Value.us:0.0} µs"))));
        }
        return 0;
    }

    /// <summary>
    /// Bytes per call of each phase after a warm-up, then of whole frames: those of play, and
    /// those after the result is decided (the result dialog, the best result saved) on their own.
    /// Returns the bytes and the frames of play.
    /// </summary>
    static (long bytes, int frames) AllocationsOf(Engine engine, int frames, Func<bool> decided)
    {
        HeadlessRunner.Run(engine, 600, HeadlessRunner.DefaultFrameTime);
        // Read after the settling frames, so a scene change during them would be picked up.
        var scene = engine.ActiveScene!;
        var phases = new (string name, Action run)[]
        {
            ("input commit", () => engine.Input.CommitPointers()),
            ("canvas input", () => scene.Canvas.ProcessInput()),
            ("starts", () => scene.RunStarts()),
            ("fixed steps", () => scene.RunPass(Scene.Pass.Fixed)),
            // Together: events queued by a step and never dispatched would pile up and count as garbage.
            ("physics step+events", () => { scene.Physics.Step(GameTime.FixedStep); scene.Physics.DispatchEvents(); }),
            ("frame steps", () => scene.RunPass(Scene.Pass.Frame)),
            ("sequences", () => scene.Sequences.ResumeDue()),
            ("late frame steps", () => scene.RunPass(Scene.Pass.Late)),
            ("GUI pass", () => { engine.Gui.BeginPass(); scene.RunPass(Scene.Pass.Gui); }),
            ("audio advance", () => engine.Audio.Advance(scene, HeadlessRunner.DefaultFrameTime)),
            ("end of frame", () => scene.EndOfFrame()),
        };
        foreach (var (name, run) in phases)
        {
            // First-use costs, such as lists growing to size, fall into these 50 calls and stay
            // out of the count.
            for (int i = 0; i < 50; i++) run();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The sampler lives for one turn of the loop, so its samples belong to this phase
            // alone. When sampling is not wanted it is null and the sample lines are left out.
            using var types = AllocationTypes.Wanted ? new AllocationTypes() : null;
            for (int i = 0; i < frames; i++) run();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-18} {bytes / (double)frames,8:0.0} bytes per call"));
            if (types != null) foreach (var line in types.Top(6)) Console.WriteLine("      sampled: " + line);
        }
        // Whole frames continue on the same engine, after 600 frames and a further 50 + frames
        // calls of each phase, so the result may come early in this loop or already be decided.
        var wholeTypes = AllocationTypes.Wanted ? new AllocationTypes() : null;
        long whole = 0;
        var allocating = new List<string>();
        int allocatingFrames = 0;
        long afterResult = 0;
        int playFrames = 0, resultFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            HeadlessRunner.Run(engine, 1, HeadlessRunner.DefaultFrameTime);
            // Taken before decided() and before the list below grows, so the bench's own work is
            // not charged to the frame.
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            // The frame that decides the result is counted with it: the best result is saved there.
            bool over = decided();
            whole += b;
            // If the result is decided in frame 2,500 of 3,000, counting from 0, play gets 2,500
            // frames and the result gets 500, the deciding one included.
            if (over) { afterResult += b; resultFrames++; } else playFrames++;
            if (b == 0) continue;
            allocatingFrames++;
            if (allocating.Count < 10) allocating.Add(string.Create(CultureInfo.InvariantCulture, $"{i}:{b}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {allocatingFrames} of {frames} frames allocated{(allocating.Count > 0 ? " (frame:bytes " + string.Join(' ', allocating) + ")" : "")}"));
        if (wholeTypes != null) { foreach (var line in wholeTypes.Top(8)) Console.WriteLine("      sampled: " + line); wholeTypes.Dispose(); }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"whole frame",-18} {whole / (double)frames,8:0.0} bytes per frame"));
        if (resultFrames > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which after the result: {afterResult} bytes in {resultFrames} frames; in play: {whole - afterResult} bytes in {playFrames} frames"));
        // The frame count can be 0 when the result stood from the first whole frame, which is why
        // Allocations divides by at least 1.
        return (whole - afterResult, playFrames);
    }

    /// <summary>
    /// Level 1 headless three times in one process: the first pass is what a player's first
    /// docking feels (JIT), the third the warmed-up rate. Steady bytes are counted on the third.
    /// </summary>
    static int Gameplay(int frames)
    {
        // Each pass builds a new engine and prints its own load time, frame rate and byte figure,
        // so the passes can be compared line by line.
        for (int pass = 1; pass <= 3; pass++)
        {
            var sw = Stopwatch.StartNew();
            var engine = Level1();
            double load = sw.Elapsed.TotalMilliseconds;
            var t = new double[frames];
            long bytes = 0;
            int ran = 0;
            // The loop ends at the result, so ran can be less than frames, and the sums below stop
            // at ran. It relies on Result being null once Level1 returns; otherwise no frame would
            // run.
            for (; ran < frames && GameLaunch.Result == null; ran++)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                long a = Stopwatch.GetTimestamp();
                HeadlessRunner.Run(engine, 1, HeadlessRunner.DefaultFrameTime);
                t[ran] = (Stopwatch.GetTimestamp() - a) * 1000.0 / Stopwatch.Frequency;
                // The first 300 frames are timed but their bytes are left out. A level that ends
                // sooner prints 0.0, because the divisor is held at 1 or more.
                if (ran >= 300) bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            }
            sw.Stop();
            double total = 0, max = 0;
            for (int i = 0; i < ran; i++) { total += t[i]; max = Math.Max(max, t[i]); }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gameplay headless pass {pass}: {ran} frames in {total / 1000:0.000} s = {ran / (total / 1000):0} frames/s (scene load {load:0} ms, longest frame {max:0.00} ms), {bytes / (double)Math.Max(1, ran - 300):0.0} bytes per frame after the first 300{(GameLaunch.Result != null ? ", level finished" : "")}"));
        }
        return 0;
    }

    /// <summary>Headless frame cost of level 1 with 1, 4 and 16 times the drifting props.</summary>
    static int Props(int frames)
    {
        // The factors go round twice: the first round carries the JIT cost, and the second
        // compares them with the code already compiled.
        foreach (int factor in new[] { 1, 4, 16, 1, 4, 16 })
        {
            var engine = Level1(factor);
            int props = 0;
            // Counted after Level1 has multiplied the props, so the copies are included.
            foreach (var c in engine.ActiveScene!.AllComponents) if (c is HarbourFerry.Game.Ship.floatingProps) props++;
            HeadlessRunner.Run(engine, 300, HeadlessRunner.DefaultFrameTime);
            var sw = Stopwatch.StartNew();
            // The run stops early at the result, so the time is divided by the frames that ran,
            // not by the number asked for.
            int ran = HeadlessRunner.Run(engine, frames, HeadlessRunner.DefaultFrameTime, () => GameLaunch.Result != null);
            sw.Stop();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"props x{factor,-2} ({props,3} drifting): {ran / sw.Elapsed.TotalSeconds:0} frames/s, {sw.Elapsed.TotalMilliseconds * 1000 / ran:0.0} µs a frame"));
        }
        return 0;
    }

    /// <summary>
    /// After the settling frames the world is stepped directly, without the component passes or the
    /// rest of the frame, so the figures cover the step and its event dispatch alone.
    /// </summary>
    static int Physics(int steps)
    {
        var engine = Sandbox(true);
        HeadlessRunner.Run(engine, 300, 0.02f);
        var world = engine.ActiveScene!.Physics;
        var t = new double[steps];
        for (int i = 0; i < 500; i++) world.Step(GameTime.FixedStep);
        for (int i = 0; i < steps; i++)
        {
            long a = Stopwatch.GetTimestamp();
            world.Step(GameTime.FixedStep);
            world.DispatchEvents();
            t[i] = (Stopwatch.GetTimestamp() - a) * 1e6 / Stopwatch.Frequency;
        }
        // Sorting makes the index a rank: with 5,000 steps the median is t[2500], p99 is t[4950]
        // and the maximum is last. Main passes at least 1 step, so the indexes stay in range.
        Array.Sort(t);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics step of the sandbox world: median {t[steps / 2]:0.0} µs, p99 {t[(int)(steps * 0.99)]:0.0} µs, max {t[^1]:0.0} µs over {steps} steps"));
        return 0;
    }

    static int Rendered(int frames, bool gameplay = false)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        // A display that is already set is used as it is; a private virtual server is started when
        // there is none.
        if (string.IsNullOrEmpty(display))
        {
            // A skip returns 0, so the default modes can still succeed on a machine without an X
            // server.
            if (!File.Exists("/usr/bin/Xvfb")) { Console.WriteLine("rendered: skipped (no DISPLAY and no Xvfb)"); return 0; }
            // The search starts between 150 and 199, at 195 for process 12345, so benches running
            // side by side tend to start apart. The loop below then moves past numbers whose
            // socket or lock file exists.
            int n = 150 + Environment.ProcessId % 50;
            while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
            var x = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) x.ArgumentList.Add(a);
            xvfb = Process.Start(x)!;
            // The server is ready for clients once its socket appears. The wait checks every 50 ms
            // and gives up after 200 tries, about 10 s.
            for (int i = 0; i < 200 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            display = $":{n}";
        }
        try
        {
            // The host is a dll and needs the dotnet command to run it. When the bench was started
            // through its own executable, ProcessPath names that instead, so dotnet is looked up
            // on the PATH.
            var psi = new ProcessStartInfo(Environment.ProcessPath?.Contains("dotnet") == true ? Environment.ProcessPath : "dotnet")
            { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HarbourFerry.Desktop.dll"));
            // The recorder leaves the first BenchRecorder.SettleFrames, 120, out of its steady
            // byte figure: 1,200 frames leave 1,080 steady ones, and a count of 120 or less leaves
            // none and prints 0.0.
            foreach (var a in new[] { "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720" }) psi.ArgumentList.Add(a);
            if (gameplay)
            {
                foreach (var a in new[] { "--level", "1", "--autopilot" }) psi.ArgumentList.Add(a);
                psi.Environment["HARBOUR_FERRY_ADVERTS"] = "off";
            }
            psi.Environment["DISPLAY"] = display;
            // The path is the same for each run and nothing here deletes the file, so what one run
            // saves there can be met by the next.
            psi.Environment["HARBOUR_FERRY_PREFS"] = Path.Combine(Path.GetTempPath(), "hf-bench-prefs.txt");
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Console.Write(output);
            // The host's error text is shown just when it fails, and its exit code is reduced to 1
            // for Main's combined status.
            if (p.ExitCode != 0) { Console.Error.Write(err); return 1; }
            return 0;
        }
        finally
        {
            // Runs even if the host could not be started, so the virtual server does not outlive
            // the bench. A display that was already there leaves xvfb null and is not touched.
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(); }
        }
    }
}

