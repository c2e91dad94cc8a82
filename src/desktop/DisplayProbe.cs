/*
 * Finds out whether an X display with GLX can be opened, and words the reason when it cannot.
 * Problem goes from the cheapest test to the deepest: environment variables, then a real
 * connection through libX11, then a GLX query through libGL on that connection. The first failure
 * ends the probe with a clause that Message can wrap into a full sentence.
 */
using System.Runtime.InteropServices;

namespace HarbourFerry.Desktop;

/// <summary>
/// Checks for a usable X display before the window is made, because the window library kills
/// the process (no exception) when there is none.
/// </summary>
static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    /// <summary>Null when a display is there, else why not (one readable clause).</summary>
    public static string? Problem(Func<string, string?> env)
    {
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display found (DISPLAY is not set)"
                : "this build draws through X11 and DISPLAY is not set (start XWayland)";
        // A null name makes Xlib read DISPLAY from the process environment, so the value from env
        // only serves the test above and the error texts.
        IntPtr d;
        // The native library is loaded at the first call, so a missing libX11 shows up here as an
        // exception.
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { return "the X11 library (libX11.so.6) is not installed"; }
        catch (EntryPointNotFoundException) { return "the X11 library (libX11.so.6) is unusable"; }
        if (d == IntPtr.Zero) return $"cannot open the X display '{display}'";
        // From here the connection is open, and the finally closes it on each way out, including
        // the early returns.
        try
        {
            try
            {
                if (!GlxQueryExtension(d, out _, out _)) return $"the X display '{display}' has no OpenGL (GLX) support";
            }
            catch (DllNotFoundException) { return "no OpenGL library (libGL.so.1) is installed"; }
            catch (EntryPointNotFoundException) { return "the OpenGL library (libGL.so.1) has no GLX"; }
        }
        finally { XCloseDisplay(d); }
        return null;
    }

    public static string Message(string problem) =>
        $"Harbour Ferry needs a graphical display: {problem} (use --headless to run without a window)";
}
