/*
 * Measures the frame cost of 0, 12 and 48 animated figures in a scene that otherwise holds just a
 * camera. Run builds a new engine through Crowd for each count, warms it up, times the frames, and
 * prints only when all counts are done, because each line is compared with the empty scene.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Bench;

/// <summary>
/// What articulated people cost the frame loop: the same small scene run with no people, then
/// with a crowd (waving boarders on their animator graph, walkers and swimmers on clips), side
/// by side in one process.
/// </summary>
static class People
{
    /// <summary>
    /// Expects a positive frame count, since both averages divide by it.
    /// </summary>
    public static int Run(int frames)
    {
        var results = new List<(int Count, double MicrosPerFrame, double Bytes)>();
        foreach (int count in new[] { 0, 12, 48 })
        {
            var engine = Crowd(count);
            // 600 untimed frames keep first-use costs, such as JIT compilation, out of the
            // figures.
            HeadlessRunner.Run(engine, 600, HeadlessRunner.DefaultFrameTime);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            HeadlessRunner.Run(engine, frames, HeadlessRunner.DefaultFrameTime);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            results.Add((count, sw.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes / (double)frames));
        }
        // The baseline is the first entry, so 0 must stay first in the list of counts.
        double empty = results[0].MicrosPerFrame;
        foreach (var (count, us, bytes) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"people {count,2}: {us:0.0} µs per frame ({us - empty:+0.0;-0.0;0.0} µs over none, {(count > 0 ? (us - empty) / count : 0):0.00} µs a person), {bytes:0.0} bytes allocated per frame"));
        return 0;
    }

    static Engine Crowd(int count)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("Crowd", scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            for (int i = 0; i < count; i++)
            {
                var o = scene.CreateObject($"Person {i}", tag: i % 2 == 0 ? "Male" : "Female");
                // Rows of eight, 2 units apart: person 11 stands at x = 6, z = 2.
                o.Transform.Position = new Vector3(i % 8 * 2f, 0f, i / 8 * 2f);
                // Kind repeats every three people and the animation choice below every two, so six
                // people cover each pairing. Person 2 is a swimmer on the animator graph, person 5
                // a swimmer on clips. The tag follows the two-step cycle, so it need not match the
                // kind.
                var kind = (i % 3) switch { 0 => Figures.Kind.Male, 1 => Figures.Kind.Female, _ => Figures.Kind.Swimmer };
                Figures.Build(scene, o, kind, i);
                if (i % 2 == 0)
                {
                    var a = o.AddComponent<Animator>();
                    a.Graph = FigureMotion.CivilianGraph;
                    a.SetBool("Waving", true);
                    a.SetBool("LookingAround", true);
                }
                else
                {
                    var clips = o.AddComponent<ClipPlayer>();
                    if (kind == Figures.Kind.Swimmer) { FigureMotion.AddSwimmerClips(clips); clips.Play("swim"); }
                    else { FigureMotion.AddPassengerClips(clips); clips.Play("walk"); }
                }
            }
        });
        engine.LoadSceneNow("Crowd");
        return engine;
    }
}
