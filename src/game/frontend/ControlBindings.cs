using System.Globalization;
using System.Text;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>What a key can do. Play actions drive the ship; menu actions move through screens.</summary>
public enum GameAction
{
    Ahead, Astern, Left, Right, Pause, ControlsHint,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuNext, MenuPress, MenuBack,
}

/// <summary>
/// Which keys do what, changeable by the player and kept in a small text file beside the
/// preferences. A key may serve one play action and one menu action (Up is ahead and menu up),
/// never two actions of the same kind; the window's own keys (F11, PrintScreen) are kept free.
/// </summary>
public sealed class ControlBindings
{
    public const int MaxKeysPerAction = 2;

    public static readonly IReadOnlyDictionary<GameAction, Key[]> Defaults = new Dictionary<GameAction, Key[]>
    {
        [GameAction.Ahead] = [Key.W, Key.Up],
        [GameAction.Astern] = [Key.S, Key.Down],
        [GameAction.Left] = [Key.A, Key.Left],
        [GameAction.Right] = [Key.D, Key.Right],
        [GameAction.Pause] = [Key.Escape],
        [GameAction.ControlsHint] = [Key.F1],
        [GameAction.MenuUp] = [Key.Up],
        [GameAction.MenuDown] = [Key.Down],
        [GameAction.MenuLeft] = [Key.Left],
        [GameAction.MenuRight] = [Key.Right],
        [GameAction.MenuNext] = [Key.Tab],
        [GameAction.MenuPress] = [Key.Enter, Key.Space],
        [GameAction.MenuBack] = [Key.Escape],
    };

    /// <summary>What a gamepad does for each action (fixed: the pad feeds the actions, not keys).</summary>
    public static readonly IReadOnlyDictionary<GameAction, string> PadNames = new Dictionary<GameAction, string>
    {
        [GameAction.Ahead] = "right trigger",
        [GameAction.Astern] = "left trigger",
        [GameAction.Left] = "stick / d-pad left",
        [GameAction.Right] = "stick / d-pad right",
        [GameAction.Pause] = "Start or B",
        [GameAction.ControlsHint] = "Back",
        [GameAction.MenuUp] = "stick / d-pad up",
        [GameAction.MenuDown] = "stick / d-pad down",
        [GameAction.MenuLeft] = "stick / d-pad left",
        [GameAction.MenuRight] = "stick / d-pad right",
        [GameAction.MenuNext] = "-",
        [GameAction.MenuPress] = "A",
        [GameAction.MenuBack] = "B",
    };

    public static readonly IReadOnlyDictionary<GameAction, string> Names = new Dictionary<GameAction, string>
    {
        [GameAction.Ahead] = "Ahead", [GameAction.Astern] = "Astern", [GameAction.Left] = "Left", [GameAction.Right] = "Right",
        [GameAction.Pause] = "Pause / back", [GameAction.ControlsHint] = "Controls hint",
        [GameAction.MenuUp] = "Menu up", [GameAction.MenuDown] = "Menu down", [GameAction.MenuLeft] = "Menu left",
        [GameAction.MenuRight] = "Menu right", [GameAction.MenuNext] = "Next button", [GameAction.MenuPress] = "Press",
        [GameAction.MenuBack] = "Menu back",
    };

    /// <summary>Keys the window keeps for itself (fullscreen); rebinding onto them is refused.</summary>
    public static readonly Key[] Reserved = [Key.F11];

    readonly Dictionary<GameAction, Key[]> keys = new();

    public ControlBindings() => Reset();

    /// <summary>The bindings every component reads; the host loads the player's file into it at start.</summary>
    public static ControlBindings Current { get => current; set { current = value; value.Version += 1000; value.Publish(); } }
    static ControlBindings current = new();

    /// <summary>Goes up with every change, so labels redo their text only when a key changed.</summary>
    public int Version { get; private set; }

    // The canvas moves its focus with the menu keys; it learns them here.
    void Publish()
    {
        Version++;
        if (!ReferenceEquals(this, current)) return;
        Canvas.Keys = new Canvas.NavigationKeys(keys[GameAction.MenuUp], keys[GameAction.MenuDown], keys[GameAction.MenuLeft],
            keys[GameAction.MenuRight], keys[GameAction.MenuNext], keys[GameAction.MenuPress]);
    }

    public IReadOnlyList<Key> KeysFor(GameAction a) => keys[a];

    public bool AnyHeld(InputState input, GameAction a)
    {
        foreach (var k in keys[a]) if (input.GetKey(k)) return true;
        return false;
    }

    public bool AnyPressed(InputState input, GameAction a)
    {
        foreach (var k in keys[a]) if (input.GetKeyDown(k)) return true;
        return false;
    }

    public static bool IsMenuAction(GameAction a) => a >= GameAction.MenuUp;

    public void Reset()
    {
        keys.Clear();
        foreach (var (a, k) in Defaults) keys[a] = (Key[])k.Clone();
        Publish();
    }

    /// <summary>
    /// Makes <paramref name="key"/> the action's first key, keeping its old first key second.
    /// Returns null when done, or why it was refused (nothing changes then).
    /// </summary>
    public string? Rebind(GameAction action, Key key)
    {
        if (key is Key.None or Key.Count) return "that key cannot be bound";
        if (Array.IndexOf(Reserved, key) >= 0) return $"{KeyName(key)} is kept for the window (fullscreen)";
        foreach (var (other, ks) in keys)
        {
            if (other == action || IsMenuAction(other) != IsMenuAction(action)) continue;
            if (Array.IndexOf(ks, key) >= 0) return $"{KeyName(key)} is already {Names[other]}";
        }
        var old = keys[action];
        var list = new List<Key> { key };
        foreach (var k in old) if (k != key && list.Count < MaxKeysPerAction) list.Add(k);
        keys[action] = list.ToArray();
        Publish();
        return null;
    }

    public static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        _ => k.ToString(),
    };

    public string KeysText(GameAction a) => string.Join(" / ", Array.ConvertAll(keys[a], KeyName));

    // ---- the file: one line an action, "Ahead = W, Up" ----

    public string Serialise()
    {
        var sb = new StringBuilder("# Harbour Ferry key bindings: action = key, key\n");
        foreach (var (a, ks) in keys) sb.Append(a).Append(" = ").Append(string.Join(", ", ks)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a bindings file's text; null with the reason when any line is broken or two actions clash.</summary>
    public static ControlBindings? Parse(string text, out string? error)
    {
        var b = new ControlBindings();
        var seen = new HashSet<GameAction>();
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse(line[..eq].Trim(), ignoreCase: false, out GameAction action) || !Enum.IsDefined(action))
            {
                error = $"line {n} is not 'Action = Key, Key'";
                return null;
            }
            var list = new List<Key>();
            foreach (var part in line[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (!Enum.TryParse(part, ignoreCase: false, out Key k) || !Enum.IsDefined(k) || k is Key.None or Key.Count || list.Contains(k))
                {
                    error = $"line {n}: '{part}' is not a key";
                    return null;
                }
                list.Add(k);
            }
            if (list.Count == 0 || list.Count > MaxKeysPerAction || !seen.Add(action))
            {
                error = $"line {n}: {action} needs one or two keys, once";
                return null;
            }
            b.keys[action] = list.ToArray();
        }
        if (b.Clash() is { } clash) { error = clash; return null; }
        error = null;
        return b;
    }

    string? Clash()
    {
        foreach (var (a, ks) in keys)
            foreach (var k in ks)
            {
                if (Array.IndexOf(Reserved, k) >= 0) return $"{KeyName(k)} is kept for the window";
                foreach (var (o, os) in keys)
                    if (o > a && IsMenuAction(o) == IsMenuAction(a) && Array.IndexOf(os, k) >= 0)
                        return $"{KeyName(k)} is both {Names[a]} and {Names[o]}";
            }
        return null;
    }

    /// <summary>Loads the player's file; a missing file is the defaults, a broken one too, with one line saying so.</summary>
    public static ControlBindings Load(string path, Action<string> log)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return new ControlBindings();
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"key bindings {path} could not be read ({e.Message}); using the default keys");
            return new ControlBindings();
        }
        var b = Parse(text, out var error);
        if (b != null) return b;
        log($"key bindings {path} are broken ({error}); using the default keys");
        return new ControlBindings();
    }

    /// <summary>Writes the file atomically; false (with a line) when the folder cannot be written.</summary>
    public bool Save(string path, Action<string> log)
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, Serialise());
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"key bindings could not be saved to {path} ({e.Message}); they last until the game closes");
            return false;
        }
    }

    /// <summary>Where the file lives: beside the preference file.</summary>
    public static string PathBeside(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(prefsPath) ?? ".", "bindings.txt");

    /// <summary>Where changes are saved; null keeps them in memory (tests, headless runs).</summary>
    public static string? SavePath { get; set; }
}
