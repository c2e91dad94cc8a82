using System.Diagnostics;

namespace HarbourFerry.Desktop.Tests;

/// <summary>Runs the real desktop program as a child, so a native crash cannot take the test host down.</summary>
static class DesktopProcess
{
    /// <summary>
    /// ExitCode is -1 when the run timed out, so check TimedOut first.
    /// </summary>
    public sealed record Result(int ExitCode, string Out, string Err, bool TimedOut);

    static string Dll => Path.Combine(AppContext.BaseDirectory, "HarbourFerry.Desktop.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        // Uses the host named by DOTNET_HOST_PATH if that file exists, else whatever dotnet the
        // PATH finds.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Never touch the developer's own preferences.
        psi.Environment["HARBOUR_FERRY_PREFS"] = Path.Combine(Path.GetTempPath(), $"hf-test-prefs-{Guid.NewGuid():N}.txt");
        // Nor the developer's log folder.
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "hf-test-state");
        // Applied after the defaults above, so a caller can replace them; a null value removes an
        // inherited variable.
        if (env != null) foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs. If one filled up unread, the child would block
        // and the wait would time out.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(timeoutMs);
        // The child may exit just before Kill, which then throws InvalidOperationException. The
        // second wait lets the process end before its output is collected.
        if (!done) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } p.WaitForExit(); }
        return new Result(done ? p.ExitCode : -1, so.Result, se.Result, !done);
    }
}

/// <summary>An X display for rendered tests: the session's own, else a private Xvfb, else none.</summary>
sealed class TestDisplay : IDisposable
{
    Process? xvfb;

    /// <summary>
    /// After construction exactly one of Display and Why is set.
    /// </summary>
    public string? Display { get; }
    public string? Why { get; }

    public TestDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d) { Display = d; return; }
        string? bin = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (bin == null) { Why = "no DISPLAY and no Xvfb installed (apt-get install xvfb libgl1-mesa-dri libglx-mesa0)"; return; }
        // One test at a time picks a number: two tests starting together could both find one free,
        // and the one whose server lost the race would take the other's display for its own
        // (a key sent to it then reaches the other test's game).
        lock (Picking)
        {
            for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
            {
                if (InUse(n)) continue;
                var psi = new ProcessStartInfo(bin) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var sw = Stopwatch.StartNew();
                while (sw.ElapsedMilliseconds < 10_000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && Owns(n, p)) { xvfb = p; Display = $":{n}"; return; }
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
        }
        Why = "Xvfb would not start on any free display number";
    }

    static readonly object Picking = new();

    // The server writes its process id into the number's lock file: the display is ours only then.
    static bool Owns(int n, Process server)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) && pid == server.Id; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    // A lock whose server is gone is stale (a killed run leaves it); Xvfb takes such a number over.
    static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            // A lock without a readable process id counts as in use.
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    public void Dispose()
    {
        // Nothing to stop when the session's own display was used.
        if (xvfb == null) return;
        try
        {
            // SIGTERM lets Xvfb remove its lock and socket; a SIGKILL would leave them behind.
            using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", xvfb.Id.ToString()]) { UseShellExecute = false })) term?.WaitForExit(5000);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        xvfb.Dispose();
    }
}
