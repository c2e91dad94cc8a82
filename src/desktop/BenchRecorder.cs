using System.Diagnostics;
using System.Globalization;

namespace HarbourFerry.Desktop;

/// <summary>
/// Frame times, their phases and managed allocation of a `--bench-frames` run, kept in arrays
/// sized up front so the recording itself allocates nothing while frames run.
/// </summary>
sealed class BenchRecorder
{
    /// <summary>Frames at the start that are timed but left out of the steady allocation figure.</summary>
    public const int SettleFrames = 120;

    readonly double[] frameMs, logicMs, drawMs, swapMs;
    readonly long[] bytes;
    int count;

    public BenchRecorder(int frames)
    {
        frameMs = new double[frames];
        logicMs = new double[frames];
        drawMs = new double[frames];
        swapMs = new double[frames];
        bytes = new long[frames];
    }

    public int Count => count;

    TimeSpan cpuAtSettle;
    int countAtSettle;

    /// <summary>Processor time of every thread (the software rasteriser's included) from here to the end.</summary>
    public void MarkSettled()
    {
        cpuAtSettle = Process.GetCurrentProcess().TotalProcessorTime;
        countAtSettle = count;
    }

    /// <summary>From the process start to the first frame on screen.</summary>
    public TimeSpan FirstFrameShown { get; set; }

    public void Add(double frame, double logic, double draw, double swap, long allocated)
    {
        if (count == frameMs.Length) return;
        frameMs[count] = frame; logicMs[count] = logic; drawMs[count] = draw; swapMs[count] = swap; bytes[count] = allocated;
        count++;
    }

    /// <summary>Nearest-rank percentile of the first <paramref name="n"/> values, which it sorts.</summary>
    internal static double Percentile(double[] sorted, int n, double p)
    {
        if (n <= 0) return 0;
        int rank = (int)Math.Ceiling(p / 100.0 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }

    static double Mean(double[] a, int from, int to)
    {
        if (to <= from) return 0;
        double s = 0;
        for (int i = from; i < to; i++) s += a[i];
        return s / (to - from);
    }

    /// <summary>The report lines; the figures after the first frame leave out the scene's first draw (the bake).</summary>
    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        int n = count;
        var sorted = new double[n];
        Array.Copy(frameMs, sorted, n);
        Array.Sort(sorted);
        double maxAfterFirst = 0;
        int worst = -1;
        for (int i = 1; i < n; i++) if (frameMs[i] > maxAfterFirst) { maxAfterFirst = frameMs[i]; worst = i; }
        yield return string.Create(c,
            $"frame ms: mean {Mean(frameMs, 0, n):0.00}, p50 {Percentile(sorted, n, 50):0.00}, p95 {Percentile(sorted, n, 95):0.00}, p99 {Percentile(sorted, n, 99):0.00}, max {sorted[Math.Max(0, n - 1)]:0.00} (first frame {(n > 0 ? frameMs[0] : 0):0.00}, longest after it {maxAfterFirst:0.00} at frame {worst}{(worst > 0 ? string.Create(c, $": logic {logicMs[worst] - drawMs[worst]:0.00}, draw {drawMs[worst]:0.00}, swap {swapMs[worst]:0.00}") : "")})");
        double worstLogic = 0;
        int worstLogicAt = -1;
        for (int i = 1; i < n; i++) if (logicMs[i] - drawMs[i] > worstLogic) { worstLogic = logicMs[i] - drawMs[i]; worstLogicAt = i; }
        yield return string.Create(c, $"longest game logic and physics after the first frame: {worstLogic:0.00} ms at frame {worstLogicAt}");
        int over = 0;
        for (int i = 1; i < n; i++) if (frameMs[i] > 25) over++;
        yield return string.Create(c, $"frames over 25 ms after the first: {over}");
        yield return string.Create(c,
            $"phases ms (mean): logic {Mean(logicMs, 0, n) - Mean(drawMs, 0, n):0.00}, draw submit {Mean(drawMs, 0, n):0.00}, swap {Mean(swapMs, 0, n):0.00}");
        long steady = 0;
        int allocFrames = 0;
        for (int i = Math.Min(SettleFrames, n); i < n; i++) { steady += bytes[i]; if (bytes[i] > 0) allocFrames++; }
        int steadyN = Math.Max(0, n - SettleFrames);
        var which = new List<string>();
        for (int i = Math.Min(SettleFrames, n); i < n && which.Count < 12; i++) if (bytes[i] > 0) which.Add(string.Create(c, $"{i}:{bytes[i]}"));
        yield return string.Create(c,
            $"managed bytes per steady frame: {(steadyN > 0 ? steady / (double)steadyN : 0):0.0} ({allocFrames} of {steadyN} frames after the first {SettleFrames} allocated{(which.Count > 0 ? ": frame:bytes " + string.Join(' ', which) : "")})");
        if (count > countAtSettle && countAtSettle > 0)
        {
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtSettle).TotalMilliseconds / (count - countAtSettle);
            // Less moved by other programs on the machine than wall-clock time: what a frame costs.
            yield return string.Create(c, $"processor time per frame, all threads: {cpu:0.00} ms over the last {count - countAtSettle} frames");
        }
        yield return string.Create(c, $"first frame on screen {FirstFrameShown.TotalSeconds:0.000} s after the process started");
        var gc = GC.GetGCMemoryInfo();
        yield return string.Create(c,
            $"memory: peak resident {PeakResidentMiB():0.0} MiB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB, GC heap committed {gc.TotalCommittedBytes / 1048576.0:0.0} MiB, collections gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }

    /// <summary>VmHWM of this process from /proc, or 0 where there is none.</summary>
    public static double PeakResidentMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0;
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
