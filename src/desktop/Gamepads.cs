using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop;

/// <summary>
/// Gamepads beyond the layouts GLFW knows: a mapping database in SDL's format is loaded at start,
/// and pads plugged in or out during play are announced on screen.
/// </summary>
sealed class Gamepads(Notices notices)
{
    public const string MappingFile = "gamecontrollerdb.txt";
    bool present;
    string name = "";

    /// <summary>Where a player's mapping database is looked for, first found wins.</summary>
    public static IEnumerable<string> MappingPaths(Func<string, string?> env)
    {
        if (env("HARBOUR_FERRY_GAMEPADS") is { Length: > 0 } explicitPath) yield return explicitPath;
        string? config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
            config = Path.Combine(env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        yield return Path.Combine(config, "harbour-ferry", MappingFile);
        yield return Path.Combine(AppContext.BaseDirectory, MappingFile);
    }

    public static void LoadMappings(Action<string> say)
    {
        // SDL's own variable, the way other games take it.
        if (Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG") is { Length: > 0 } fromEnv) Apply(fromEnv, "SDL_GAMECONTROLLERCONFIG", say);
        foreach (var path in MappingPaths(Environment.GetEnvironmentVariable))
        {
            if (!File.Exists(path)) continue;
            try { Apply(File.ReadAllText(path), path, say); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { say($"gamepad mappings {path} could not be read ({e.Message})"); }
            return;
        }
    }

    static void Apply(string text, string from, Action<string> say)
    {
        // GLFW refuses the whole text for one bad line; keep only lines that look like mappings.
        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line.Count(c => c == ',') >= 2 && line.Length > 32 && line.Contains("platform:Linux", StringComparison.Ordinal)) lines.Add(line);
        }
        if (lines.Count == 0) return;
        if (RL.SetGamepadMappings(string.Join('\n', lines)) <= 0) say($"gamepad mappings from {from} were refused");
    }

    /// <summary>Once a frame: notices for a pad that came or went.</summary>
    public void Poll()
    {
        bool now = RL.IsGamepadAvailable(0);
        if (now == present) return;
        present = now;
        if (now)
        {
            name = RL.GetGamepadName_(0) ?? "gamepad";
            notices.Post($"Gamepad connected: {name}");
        }
        else notices.Post($"Gamepad disconnected: {(name.Length > 0 ? name : "gamepad")}");
    }
}
