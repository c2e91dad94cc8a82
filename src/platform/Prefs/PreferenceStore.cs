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
    // Comment lines, so a build that predates them still reads the file.
    private const string CountLineEnd = " entries; the last line checks them: delete it when you edit this file by hand";
    private const string CheckPrefix = "# check ";

    /// <summary>A real file is well under a kilobyte; anything this big is not ours.</summary>
    internal const long MaxFileBytes = 1 << 20;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private enum Kind : byte { Int, Float }

    // Floats are kept as their bits so "unchanged" means bit-identical (NaN, -0f).
    private readonly record struct Entry(Kind Kind, int Bits);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Action<string>? _log;
    private readonly Func<DateTime> _clock;
    private bool _writeFailureReported;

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

    internal static string DefaultPath(Func<string, string?> env, Func<string> appData, Func<string> tempPath) =>
        Locate(env, appData, tempPath).Path;

    /// <summary>
    /// The store at the default place. With no home folder at all that is a folder of the user's own
    /// under the temporary folder, which must be private; if it is not, the game plays on in memory.
    /// </summary>
    public static PreferenceStore OpenDefault(Func<string, string?> env, Action<string>? log = null) =>
        OpenDefault(env, () => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Path.GetTempPath, log);

    internal static PreferenceStore OpenDefault(Func<string, string?> env, Func<string> appData, Func<string> tempPath, Action<string>? log)
    {
        var (path, shared) = Locate(env, appData, tempPath);
        if (shared && PrivateFolderProblem(FolderOf(path)) is { } problem)
        {
            log?.Invoke($"preferences: no home folder, and {FolderOf(path)} {problem}; settings will last until the game closes");
            return InMemory();
        }
        return new PreferenceStore(path, log);
    }

    private static (string Path, bool Shared) Locate(Func<string, string?> env, Func<string> appData, Func<string> tempPath)
    {
        ArgumentNullException.ThrowIfNull(env);

        string? explicitPath = env("HARBOUR_FERRY_PREFS");
        if (!string.IsNullOrEmpty(explicitPath))
            return (explicitPath, false);

        // XDG base-directory rules: a relative value is invalid and must be ignored.
        string? xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return (Path.Combine(xdg, "harbour-ferry", "prefs.txt"), false);

        string? home = env("HOME");
        if (!string.IsNullOrEmpty(home))
            return (Path.Combine(home, ".config", "harbour-ferry", "prefs.txt"), false);

        string data = appData();
        if (!string.IsNullOrEmpty(data))
            return (Path.Combine(data, "harbour-ferry", "prefs.txt"), false);

        // Everyone can write the temporary folder, so the folder is the user's own by name and mode.
        string user = Posix.Available ? "-" + Posix.UserId.ToString(Inv) : "-" + Environment.UserName;
        return (Path.Combine(tempPath(), "harbour-ferry" + user, "prefs.txt"), true);
    }

    /// <summary>Null when the folder exists (made now if need be) as a real folder only this user can enter.</summary>
    internal static string? PrivateFolderProblem(string folder, uint? owner = null)
    {
        if (!Posix.Available)
            return null;
        try
        {
            if (Posix.LinkStatus(folder).Kind == Posix.FileKind.Missing)
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var st = Posix.LinkStatus(folder);
            if (st.Kind != Posix.FileKind.Folder)
                return st.Kind == Posix.FileKind.Link ? "is a link, not a folder of this user's own" : "is not a folder";
            if (st.Owner != (owner ?? Posix.UserId))
                return $"belongs to another user (uid {st.Owner.ToString(Inv)})";
            if ((st.Mode & 0x3F) != 0)
                return $"can be opened by other users (mode {Convert.ToString(st.Mode, 8)})";
            return null;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return $"cannot be made ({e.Message})";
        }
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
        RemoveStaleTemporaries(path);

        byte[]? bytes;
        try
        {
            if (!ReadRegularFile(path, out bytes, out string? refusal))
            {
                if (refusal is null)
                {
                    // Not ours to move away, and nothing can ever be written over it.
                    StopWriting(path, $"{path} is a folder, not a file");
                }
                else
                {
                    SetAside(path, refusal);
                }
                return;
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            SetAside(path, e.Message);
            return;
        }
        if (bytes is null)
            return;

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

    /// <summary>
    /// Reads the file if it is a regular one of sane size; bytes stay null when there is none.
    /// False with a null refusal means a folder stands there.
    /// </summary>
    private static bool ReadRegularFile(string path, out byte[]? bytes, out string? refusal)
    {
        bytes = null;
        refusal = null;
        if (!Posix.Available)
        {
            if (Directory.Exists(path))
                return false;
            if (!File.Exists(path))
                return true;
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) { refusal = TooBig(length); return false; }
            bytes = File.ReadAllBytes(path);
            return true;
        }

        var (handle, status) = Posix.OpenForReading(path);
        using (handle)
        {
            switch (status.Kind)
            {
                case Posix.FileKind.Missing:
                    return true;
                case Posix.FileKind.Folder:
                    return false;
                case Posix.FileKind.Regular:
                    break;
                default:
                    refusal = $"it is a {KindName(status.Kind)}, not a regular file";
                    return false;
            }
            if (status.Size > MaxFileBytes) { refusal = TooBig(status.Size); return false; }

            // The size may grow under us; never read past the limit.
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = RandomAccess.Read(handle!, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxFileBytes) { refusal = TooBig(total); return false; }
            bytes = buffer[..total];
            return true;
        }
    }

    private static string TooBig(long size) =>
        $"it holds {size.ToString("N0", Inv)} bytes; a preference file over {MaxFileBytes.ToString("N0", Inv)} bytes is not read";

    private static string KindName(Posix.FileKind kind) => kind switch
    {
        Posix.FileKind.Fifo => "named pipe",
        Posix.FileKind.Device => "device",
        Posix.FileKind.Socket => "socket",
        Posix.FileKind.Link => "link that loops",
        _ => "special file",
    };

    /// <summary>
    /// A kill between creating and renaming a temporary leaves it behind; one of our own naming
    /// whose writer is gone (or that is too old to be a write in progress) is removed.
    /// </summary>
    private static void RemoveStaleTemporaries(string path)
    {
        string folder = FolderOf(path);
        string prefix = Path.GetFileName(path) + ".tmp-";
        string[] candidates;
        try
        {
            if (prefix.Length == ".tmp-".Length || !Directory.Exists(folder))
                return;
            candidates = Directory.GetFiles(folder, prefix + "*");
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return;
        }
        foreach (string tmp in candidates)
        {
            string suffix = Path.GetFileName(tmp)[prefix.Length..];
            if (suffix.Length == 0 || suffix.Length > 10 || !suffix.All(char.IsAsciiDigit))
                continue;
            if (!int.TryParse(suffix, NumberStyles.None, Inv, out int pid))
                continue;
            try
            {
                bool old = DateTime.UtcNow - File.GetLastWriteTimeUtc(tmp) > StaleAfter;
                if (pid != Environment.ProcessId && (old || !IsRunning(pid)))
                    TryDelete(tmp);
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                // Best effort, like every clean-up here.
            }
        }
    }

    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux())
            return Directory.Exists("/proc/" + pid.ToString(Inv));
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void Save()
    {
        if (FilePath is null)
            return;

        string path = FilePath;
        string tmp = path + ".tmp-" + Environment.ProcessId.ToString(Inv);
        try
        {
            // A linked file is written where it really lives, so the link and its mode stay.
            string target = new FileInfo(path).LinkTarget is null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            tmp = target + ".tmp-" + Environment.ProcessId.ToString(Inv);
            Directory.CreateDirectory(FolderOf(target));
            UnixFileMode? mode = !OperatingSystem.IsWindows() && File.Exists(target) ? File.GetUnixFileMode(target) : null;
            byte[] bytes = StrictUtf8.GetBytes(Serialize());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (mode is { } m && !OperatingSystem.IsWindows())
                    File.SetUnixFileMode(fs.SafeFileHandle, m);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The data is on disk before the rename, so a crash leaves the old file or the new one.
            File.Move(tmp, target, overwrite: true);
            IsPersistent = true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(tmp);
            StopWriting(path, e.Message);
        }
    }

    /// <summary>Settings stay in memory; the next change tries the disk again, the message comes once.</summary>
    private void StopWriting(string path, string reason)
    {
        IsPersistent = false;
        if (_writeFailureReported)
            return;
        _writeFailureReported = true;
        Log($"preferences: cannot write {FolderOf(path)} ({reason}); settings are kept in memory and saved once a write succeeds");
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
        sb.Append("# ").Append(_entries.Count.ToString(Inv)).Append(CountLineEnd).Append('\n');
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
        uint sum = Crc32.Of(StrictUtf8.GetBytes(sb.ToString()));
        sb.Append(CheckPrefix).Append(sum.ToString("x8", Inv)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// A written file ends in a check line over everything before it, so damage is caught. A file
    /// without one (older, or edited by hand) loads as before, unless its count line says entries
    /// are missing: then it was cut short.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        if (bytes.Length == 0)
            return "the file is empty";

        int checkedLength = CheckedLength(bytes, out uint stated);
        if (checkedLength >= 0)
        {
            uint actual = Crc32.Of(bytes.AsSpan(0, checkedLength));
            if (actual != stated)
                return "its check line does not match its contents (the file is damaged)";
        }

        string? problem = ParseLines(bytes.AsSpan(0, checkedLength >= 0 ? checkedLength : bytes.Length), into, out int entries, out int? counted);
        if (problem is not null)
            return problem;
        if (checkedLength < 0 && counted is { } n)
        {
            if (n != entries)
                return $"its second line counts {n.ToString(Inv)} entries but {entries.ToString(Inv)} are there (cut short?); delete that line too when adding or removing entries by hand";
            if (bytes[^1] != (byte)'\n')
                return "its last line is cut short";
        }
        if (entries == 0)
            return "it holds no entries";
        return null;
    }

    /// <summary>The length before a final check line, or -1 when the file does not end in one.</summary>
    private static int CheckedLength(byte[] bytes, out uint stated)
    {
        stated = 0;
        ReadOnlySpan<byte> prefix = "\n# check "u8;
        int lineLength = prefix.Length + 8 + 1;
        if (bytes.Length < lineLength || bytes[^1] != (byte)'\n')
            return -1;
        int start = bytes.Length - lineLength;
        if (!bytes.AsSpan(start, prefix.Length).SequenceEqual(prefix))
            return -1;
        ReadOnlySpan<byte> hex = bytes.AsSpan(start + prefix.Length, 8);
        foreach (byte b in hex)
            if (!char.IsAsciiHexDigitLower((char)b) && !char.IsAsciiDigit((char)b))
                return -1;
        stated = uint.Parse(Encoding.ASCII.GetString(hex), NumberStyles.AllowHexSpecifier, Inv);
        return start + 1;
    }

    private static string? ParseLines(ReadOnlySpan<byte> span, Dictionary<string, Entry> into, out int entries, out int? counted)
    {
        entries = 0;
        counted = null;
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
            if (i == 1 && CountOf(line) is { } n)
                counted = n;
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
            entries++;
        }
        return null;
    }

    private static int? CountOf(string line)
    {
        if (!line.StartsWith("# ", StringComparison.Ordinal) || !line.EndsWith(CountLineEnd, StringComparison.Ordinal))
            return null;
        string digits = line[2..^CountLineEnd.Length];
        return digits.Length is > 0 and <= 9 && digits.All(char.IsAsciiDigit) ? int.Parse(digits, Inv) : null;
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

    internal IEnumerable<string> Keys => _entries.Keys;
}

/// <summary>CRC-32 (the zip polynomial): every single-bit error and every burst up to 32 bits changes it.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
