using System.Globalization;
using System.Security;
using System.Text;

namespace HarbourFerry.Platform;

/// <summary>
/// Typed key/value store for player settings, kept in a small line-based UTF-8 text file.
/// </summary>
/// <remarks>
/// Each key holds either an int or a float; setting the other type replaces the entry.
/// <see cref="GetInt"/> on a float entry returns 0 and <see cref="GetFloat"/> on an int entry
/// returns 0f, exactly as for a missing key, so a type mix-up never yields a surprising number.
/// Keys are compared ordinally: case and spaces matter.
/// Not thread-safe: use it from the main thread only.
/// </remarks>
public sealed class PreferenceStore
{
    private const string Header = "# harbour-ferry preferences v1";
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private enum Kind : byte { Int, Float }

    // Floats are kept as their bits so "unchanged" means bit-identical (NaN, -0f).
    private readonly record struct Entry(Kind Kind, int Bits);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Action<string>? _log;
    private readonly Func<DateTime> _clock;

    public PreferenceStore(string path, Action<string>? log = null)
        : this(path, log, () => DateTime.Now)
    {
    }

    internal PreferenceStore(string path, Action<string>? log, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        _log = log;
        _clock = clock;
        IsPersistent = true;

        string full;
        try
        {
            // Resolved once so a later change of working directory can't move the file.
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            FilePath = path;
            StopWriting(path.Length == 0 ? "(empty path)" : path, e.Message);
            return;
        }

        FilePath = full;
        Load(full);
    }

    private PreferenceStore()
    {
        _clock = () => DateTime.Now;
    }

    public static PreferenceStore InMemory() => new();

    public string? FilePath { get; }

    public bool IsPersistent { get; private set; }

    public int GetInt(string key) =>
        _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Bits : 0;

    public float GetFloat(string key) =>
        _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? BitConverter.Int32BitsToSingle(e.Bits) : 0f;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value));

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value)));

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public static string DefaultPath(Func<string, string?> env) =>
        DefaultPath(env, () => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Path.GetTempPath);

    internal static string DefaultPath(Func<string, string?> env, Func<string> appData, Func<string> tempPath)
    {
        ArgumentNullException.ThrowIfNull(env);

        string? explicitPath = env("HARBOUR_FERRY_PREFS");
        if (!string.IsNullOrEmpty(explicitPath))
            return explicitPath;

        // XDG base-directory rules: a relative value is invalid and must be ignored.
        string? xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, "harbour-ferry", "prefs.txt");

        string? home = env("HOME");
        if (!string.IsNullOrEmpty(home))
            return Path.Combine(home, ".config", "harbour-ferry", "prefs.txt");

        string data = appData();
        if (!string.IsNullOrEmpty(data))
            return Path.Combine(data, "harbour-ferry", "prefs.txt");

        return Path.Combine(tempPath(), "harbour-ferry", "prefs.txt");
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Callers often re-apply the same setting every frame; don't fsync for nothing.
        if (_entries.TryGetValue(key, out Entry old) && old == entry)
            return;
        _entries[key] = entry;
        Save();
    }

    private void Load(string path)
    {
        if (Directory.Exists(path))
        {
            // Not ours to move away, and nothing can ever be written over it.
            StopWriting(path, $"{path} is a folder, not a file");
            return;
        }

        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            SetAside(path, e.Message);
            return;
        }

        // Parse into a scratch table so a bad line late in the file doesn't leave half a store.
        var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string? problem = Parse(bytes, parsed);
        if (problem is not null)
        {
            SetAside(path, problem);
            return;
        }

        foreach (KeyValuePair<string, Entry> kv in parsed)
            _entries[kv.Key] = kv.Value;
    }

    private void Save()
    {
        if (!IsPersistent || FilePath is null)
            return;

        string path = FilePath;
        string tmp = path + ".tmp-" + Environment.ProcessId.ToString(Inv);
        try
        {
            Directory.CreateDirectory(FolderOf(path));
            byte[] bytes = StrictUtf8.GetBytes(Serialize());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The data is on disk before the rename, so a crash leaves the old file or the new one.
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(tmp);
            StopWriting(path, e.Message);
        }
    }

    private void StopWriting(string path, string reason)
    {
        IsPersistent = false;
        Log($"preferences: cannot write {FolderOf(path)} ({reason}); settings will last until the game closes");
    }

    private void SetAside(string path, string reason)
    {
        string aside;
        try
        {
            aside = FreeAsideName(path);
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Log($"preferences: could not read {path} ({reason}) and could not set it aside ({e.Message}); started from defaults");
            return;
        }
        Log($"preferences: could not read {path} ({reason}); kept it as {aside} and started from defaults");
    }

    private string FreeAsideName(string path)
    {
        string stem = path + ".corrupt-" + _clock().ToString("yyyyMMdd-HHmmss", Inv);
        string candidate = stem;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = stem + "-" + n.ToString(Inv);
        return candidate;
    }

    private string Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        // Sorted so the file reads and diffs the same way every time.
        foreach (string key in _entries.Keys.Order(StringComparer.Ordinal))
        {
            Entry e = _entries[key];
            if (e.Kind == Kind.Int)
                sb.Append("i\t").Append(Escape(key)).Append('\t').Append(e.Bits.ToString(Inv));
            else
                sb.Append("f\t").Append(Escape(key)).Append('\t').Append(BitConverter.Int32BitsToSingle(e.Bits).ToString("R", Inv));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        if (bytes.Length == 0)
            return "the file is empty";

        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
            span = span[3..];

        string text;
        try
        {
            text = StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            return "not valid UTF-8 text";
        }

        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // Tolerate a hand edit saved with Windows line endings; keys never hold a raw CR.
            if (line.EndsWith('\r'))
                line = line[..^1];

            int number = i + 1;
            if (i == 0)
            {
                if (line != Header)
                    return "line 1: missing or unknown header";
                continue;
            }
            if (line.Length == 0 || line[0] == '#')
                continue;

            string[] fields = line.Split('\t');
            if (fields.Length != 3)
                return $"line {number}: expected a type, a key and a value separated by tabs";

            string? key = Unescape(fields[1]);
            if (key is null)
                return $"line {number}: bad escape sequence in key";

            switch (fields[0])
            {
                case "i":
                    if (!int.TryParse(fields[2], NumberStyles.Integer, Inv, out int iv))
                        return $"line {number}: value is not a whole number";
                    into[key] = new Entry(Kind.Int, iv);
                    break;
                case "f":
                    if (!float.TryParse(fields[2], NumberStyles.Float, Inv, out float fv))
                        return $"line {number}: value is not a number";
                    into[key] = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(fv));
                    break;
                default:
                    return $"line {number}: unknown entry type";
            }
        }
        return null;
    }

    // Backslash escapes keep every key on one line and in one field; lone surrogates and
    // control characters go as \uXXXX so any .NET string survives the UTF-8 round trip.
    private static string Escape(string key)
    {
        var sb = new StringBuilder(key.Length + 8);
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                        sb.Append(c).Append(key[++i]);
                    else if (char.IsSurrogate(c) || char.IsControl(c))
                        sb.Append(@"\u").Append(((int)c).ToString("X4", Inv));
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static string? Unescape(string field)
    {
        if (!field.Contains('\\'))
            return field;

        var sb = new StringBuilder(field.Length);
        for (int i = 0; i < field.Length; i++)
        {
            char c = field[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i >= field.Length)
                return null;
            switch (field[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= field.Length)
                        return null;
                    if (!int.TryParse(field.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, Inv, out int code))
                        return null;
                    sb.Append((char)code);
                    i += 4;
                    break;
                default:
                    return null;
            }
        }
        return sb.ToString();
    }

    private static string FolderOf(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            return string.IsNullOrEmpty(dir) ? path : dir;
        }
        catch (ArgumentException)
        {
            return path;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Best effort: a stray temp file is harmless, loading never looks at it.
        }
    }

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException or ArgumentException;

    private void Log(string line) => _log?.Invoke(line);
}
