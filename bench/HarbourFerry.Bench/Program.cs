using System.Diagnostics;
using System.Globalization;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Bench;

/// <summary>
/// Frame-time harness. Modes: headless (frames per second and bytes allocated per steady
/// frame), physics (cost of one physics step), rendered (the desktop host under X), people (what
/// articulated people add to a frame).
/// </summary>
public static class Program
{
    const string Usage = "usage: HarbourFerry.Bench [headless [FRAMES] | physics [STEPS] | rendered [FRAMES] | allocations [FRAMES] | people [FRAMES]]... (default: the first three)";

    public static int Main(string[] args)
    {
        var modes = args.Length == 0 ? new List<string> { "headless", "physics", "rendered" } : new List<string>();
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < args.Length; i++)
        {
            string m = args[i];
            if (m is not ("headless" or "physics" or "rendered" or "allocations" or "people")) { Console.Error.WriteLine($"unknown mode: {m}"); Console.Error.WriteLine(Usage); return 2; }
            modes.Add(m);
            if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) { counts[m] = n; i++; }
        }
        int status = 0;
        foreach (var m in modes)
        {
            int n = counts.GetValueOrDefault(m);
            status |= m switch
            {
                "headless" => Headless(n > 0 ? n : 6000),
                "physics" => Physics(n > 0 ? n : 5000),
                "allocations" => Allocations(n > 0 ? n : 3000),
                "people" => People.Run(n > 0 ? n : 6000),
                _ => Rendered(n > 0 ? n : 1200),
            };
        }
        return status;
    }

    static Engine Sandbox(bool throttle)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        engine.LoadSceneNow(SandboxScene.SceneName);
        if (throttle) engine.Input.SetKey(Key.W, true);
        return engine;
    }

    static int Headless(int frames)
    {
        foreach (bool throttle in new[] { false, true })
        {
            var engine = Sandbox(throttle);
            HeadlessRunner.Run(engine, 600, HeadlessRunner.DefaultFrameTime);   // warm-up: JIT, pools, lists at size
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
        var engine = Sandbox(false);
        HeadlessRunner.Run(engine, 600, HeadlessRunner.DefaultFrameTime);
        var scene = engine.ActiveScene!;
        var phases = new (string name, Action run)[]
        {
            ("input commit", () => engine.Input.CommitPointers()),
            ("canvas input", () => scene.Canvas.ProcessInput()),
            ("starts", () => scene.RunStarts()),
            ("fixed steps", () => scene.ForEachRunning(static c => c.FixedStep(), "fixed step")),
            ("physics step", () => scene.Physics.Step(GameTime.FixedStep)),
            ("physics events", () => scene.Physics.DispatchEvents()),
            ("frame steps", () => scene.ForEachRunning(static c => c.FrameStep(), "frame step")),
            ("sequences", () => scene.Sequences.ResumeDue()),
            ("late frame steps", () => scene.ForEachRunning(static c => c.LateFrameStep(), "late frame step")),
            ("GUI pass", () => { engine.Gui.BeginPass(); scene.ForEachRunning(static c => c.GuiPass(c.Engine.Gui), "GUI pass"); }),
            ("audio advance", () => engine.Audio.Advance(scene, HeadlessRunner.DefaultFrameTime)),
            ("end of frame", () => scene.EndOfFrame()),
        };
        foreach (var (name, run) in phases)
        {
            for (int i = 0; i < 50; i++) run();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) run();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-18} {bytes / (double)frames,8:0.0} bytes per call"));
        }
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        HeadlessRunner.Run(engine, frames, HeadlessRunner.DefaultFrameTime);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"whole frame",-18} {(GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames,8:0.0} bytes per frame"));
        return 0;
    }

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
        Array.Sort(t);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics step of the sandbox world: median {t[steps / 2]:0.0} µs, p99 {t[(int)(steps * 0.99)]:0.0} µs, max {t[^1]:0.0} µs over {steps} steps"));
        return 0;
    }

    static int Rendered(int frames)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        if (string.IsNullOrEmpty(display))
        {
            if (!File.Exists("/usr/bin/Xvfb")) { Console.WriteLine("rendered: skipped (no DISPLAY and no Xvfb)"); return 0; }
            int n = 150 + Environment.ProcessId % 50;
            while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
            var x = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) x.ArgumentList.Add(a);
            xvfb = Process.Start(x)!;
            for (int i = 0; i < 200 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            display = $":{n}";
        }
        try
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath?.Contains("dotnet") == true ? Environment.ProcessPath : "dotnet")
            { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HarbourFerry.Desktop.dll"));
            foreach (var a in new[] { "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["HARBOUR_FERRY_PREFS"] = Path.Combine(Path.GetTempPath(), "hf-bench-prefs.txt");
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Console.Write(output);
            if (p.ExitCode != 0) { Console.Error.Write(err); return 1; }
            return 0;
        }
        finally
        {
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(); }
        }
    }
}
