/*
 * Runs the built desktop game on a TestDisplay, sends it clicks and key taps through xdotool with
 * no hold asked for, and judges the result from outside the process: by the Sound line in the
 * preference file, or by the exit code. StartGame launches the child, WaitFor polls a condition
 * until its deadline, and the finally blocks kill the game and delete its files. Two further tests
 * cover ElfSymbols: one compares its offsets with the loader's addresses, the other feeds it files
 * cut short.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HarbourFerry.Desktop.Tests;

/// <summary>A click or key whose press and release reach the game in one poll, as a fast click, a touchpad tap or a quick key does.</summary>
public class QuickClickTests
{
    static string Raylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [SkippableFact]
    public void The_symbol_table_reader_finds_glfw_where_the_loader_put_raylibs_exports()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64, "the bundled x64 Linux library");
        var symbols = ElfSymbols.Read(File.ReadAllBytes(Raylib), "GetWindowHandle", "InitWindow", "IsMouseButtonDown", "glfwSetInputMode", "glfwGetMouseButton");
        Assert.Equal(5, symbols.Count);

        nint lib = NativeLibrary.Load(Raylib);
        nint anchor = NativeLibrary.GetExport(lib, "GetWindowHandle");
        // The reader gives values from the file and the loader gives addresses in memory, so the
        // two can't be compared directly. The load base cancels out in the distance from
        // GetWindowHandle, which must agree on both sides.
        foreach (string exported in new[] { "InitWindow", "IsMouseButtonDown" })
            Assert.Equal((long)(symbols[exported] - symbols["GetWindowHandle"]), (long)(NativeLibrary.GetExport(lib, exported) - anchor));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(63)]
    [InlineData(200)]
    public void A_file_that_is_not_a_whole_elf_file_is_refused_not_misread(int length)
    {
        // Where the bundled library is absent, the same length of zero bytes is used, so the cases
        // still run there.
        byte[] head = File.Exists(Raylib) ? File.ReadAllBytes(Raylib)[..length] : new byte[length];
        Assert.Throws<FormatException>(() => ElfSymbols.Read(head, "glfwGetMouseButton"));
    }

    [SkippableFact]
    public void An_unheld_xdotool_click_flips_the_sound_toggle_every_time()
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed");
        using var display = new TestDisplay();
        Skip.If(display.Display == null, display.Why);
        string prefs = Path.Combine(Path.GetTempPath(), $"hf-quick-{Guid.NewGuid():N}.txt");
        using var game = StartGame(display.Display!, prefs, "settings");
        try
        {
            // A Sound line of 1 shows that the game has started and saved its default, which is
            // also the state the first click must flip.
            Assert.True(WaitFor(() => Sound(prefs) == "1", 60), "the menu never wrote its sound default");
            string window = Xdo(display.Display!, "search", "--sync", "--name", "Harbour Ferry").Split('\n')[0];
            Assert.Equal("", Xdo(display.Display!, "mousemove", "--window", window, "400", "293"));
            // Time for the settings panel to be up on a loaded machine: a full parallel test run
            // once saw no click land at all, the toggle not yet under the pointer.
            Thread.Sleep(2000);
            var seen = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                // Sound starts at 1, so the clicks want 0, 1, 0 and so on. The wait's result is
                // dropped and the value itself recorded, so a lost click shows as a wrong place in
                // the sequence.
                string want = i % 2 == 0 ? "0" : "1";
                Xdo(display.Display!, "click", "1");
                WaitFor(() => Sound(prefs) == want, 5);
                seen.Add(Sound(prefs) ?? "?");
            }
            Assert.Equal(["0", "1", "0", "1", "0", "1"], seen);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            foreach (string f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(prefs) + "*")) File.Delete(f);
        }
    }

    [SkippableFact]
    public void An_unheld_escape_tap_in_the_main_menu_quits()
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed");
        using var display = new TestDisplay();
        Skip.If(display.Display == null, display.Why);
        string prefs = Path.Combine(Path.GetTempPath(), $"hf-quick-{Guid.NewGuid():N}.txt");
        using var game = StartGame(display.Display!, prefs, null);
        try
        {
            Assert.True(WaitFor(() => Sound(prefs) == "1", 60), "the menu never came up");
            // The printed window id is not needed: --sync holds the call back until the window
            // exists.
            Xdo(display.Display!, "search", "--sync", "--name", "Harbour Ferry");
            Thread.Sleep(500);
            Xdo(display.Display!, "key", "Escape");
            Assert.True(game.WaitForExit(10_000), "the tap was missed: the game is still running");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            foreach (string f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(prefs) + "*")) File.Delete(f);
        }
    }

    static Process StartGame(string display, string prefs, string? show)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Path.GetTempPath() };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "HarbourFerry.Desktop.dll"), "--prefs", prefs, "--frames", "100000" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // A null show leaves the variable out of the child's environment, even when the test host
        // has it set.
        psi.Environment["HARBOUR_FERRY_SHOW"] = show;
        psi.Environment["HARBOUR_FERRY_ADVERTS"] = "off";
        var game = Process.Start(psi)!;
        // Both streams are redirected, so they must be drained although nobody wants the text: a
        // child blocked on a full pipe would stop rendering.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    static string? Sound(string prefs)
    {
        try
        {
            // The line has three fields split by tabs, the value last. Null means no such line
            // yet, or a file that is missing or can't be read at this moment.
            return File.ReadAllLines(prefs).FirstOrDefault(l => l.StartsWith("i\tSound\t", StringComparison.Ordinal))?.Split('\t')[2];
        }
        catch (IOException) { return null; }
    }

    static bool WaitFor(Func<bool> test, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (test()) return true;
            Thread.Sleep(50);
        }
        // One last look after the deadline, for a change that came during the final sleep.
        return test();
    }

    static string Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        return output.Trim();
    }
}
