/*
 * Keeps a run's log lines in a size-limited file. The constructor makes the folder, shifts the
 * older logs, opens a new file and sends a dated header through Write, so the header counts
 * towards the limit too. An I/O or access error there leaves writer null and the reason in
 * Problem, after which Write returns at once and the caller carries on without a log.
 */
using System.Text;

namespace HarbourFerry.Desktop;

/// <summary>
/// The development log's file in the XDG state folder. Each run starts a fresh file and keeps
/// the previous ones as .1 and .2; a run stops writing past a size limit so nothing fills a disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "harbour-ferry.log";
    public const int KeepOld = 2;
    public const long DefaultLimit = 4 * 1024 * 1024;

    readonly StreamWriter? writer;
    readonly long limit;
    long written;
    bool full;

    public string Path { get; }
    /// <summary>Why the file could not be opened, or null.</summary>
    public string? Problem { get; }

    /// <summary>$XDG_STATE_HOME/harbour-ferry/, else ~/.local/state/harbour-ferry/.</summary>
    public static string DefaultPath(Func<string, string?> env)
    {
        string? state = env("XDG_STATE_HOME");
        // A relative XDG_STATE_HOME is treated like a missing one and falls back to the home
        // folder.
        if (string.IsNullOrWhiteSpace(state) || !System.IO.Path.IsPathRooted(state))
        {
            string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            state = System.IO.Path.Combine(home, ".local", "state");
        }
        return System.IO.Path.Combine(state, "harbour-ferry", FileName);
    }

    public LogFile(string path, long limit = DefaultLimit)
    {
        Path = path;
        this.limit = limit;
        try
        {
            if (System.IO.Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            Rotate(path);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            Write($"Harbour Ferry log, {DateTime.Now:yyyy-MM-dd HH:mm:ss}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"the log file {path} cannot be written ({e.Message}); development lines go nowhere";
            writer = null;
        }
    }

    static void Rotate(string path)
    {
        // Goes from the oldest down: .1 replaces .2, then the last run's log becomes .1. Counting
        // up would overwrite .1 before it had moved.
        for (int i = KeepOld; i >= 1; i--)
        {
            string from = i == 1 ? path : $"{path}.{i - 1}";
            string to = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
    }

    public void Write(string line)
    {
        if (writer == null || full) return;
        try
        {
            // Counts characters plus one for the line end, not encoded bytes. With a limit of 100
            // and 90 written, a line of 9 still fits, while one of 10 makes 101 and closes the log
            // for good.
            if (written + line.Length + 1 > limit)
            {
                full = true;
                writer.WriteLine("(log size limit reached; later lines are not kept)");
                return;
            }
            writer.WriteLine(line);
            written += line.Length + 1;
        }
        catch (IOException) { full = true; }
    }

    public void Dispose() => writer?.Dispose();
}
