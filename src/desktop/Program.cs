/*
 * Turns the command line into one run and its outcome into the process exit code. An icon export
 * asked for through the environment goes first and skips argument parsing. After that, bad
 * arguments print the error and usage to stderr, help prints to stdout, and anything else starts a
 * headless or a window run.
 */
namespace HarbourFerry.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            // For packaging: the desktop entry's icon is the window icon, written as a PNG.
            if (Environment.GetEnvironmentVariable("HARBOUR_FERRY_WRITE_ICON") is { Length: > 0 } iconPath)
                return WindowIcon.Export(iconPath) ? DesktopApp.ExitOk : DesktopApp.ExitFailure;
            var parsed = CommandLine.Parse(args, DesktopApp.SceneNames());
            if (!parsed.Ok)
            {
                Console.Error.WriteLine(parsed.Error);
                Console.Error.WriteLine();
                Console.Error.WriteLine(CommandLine.Usage);
                return ParseResult.UsageExitCode;
            }
            if (parsed.ShowHelp)
            {
                Console.WriteLine(CommandLine.Usage);
                return DesktopApp.ExitOk;
            }
            var options = parsed.Options!;
            // Set before either run starts, so code that reads Current during the run finds these
            // options.
            LaunchOptions.Current = options;
            return options.Headless ? DesktopApp.RunHeadless(options) : DesktopApp.RunWindow(options);
        }
        catch (Exception e)
        {
            // One line for players; the whole trace when a developer asks for it.
            Console.Error.WriteLine($"Harbour Ferry stopped: {e.GetType().Name}: {e.Message}");
            if (Environment.GetEnvironmentVariable("HARBOUR_FERRY_DEBUG") == "1") Console.Error.WriteLine(e);
            return DesktopApp.ExitFailure;
        }
    }
}
