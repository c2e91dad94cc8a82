/*
 * Damages, blocks or replaces the preference file on a Linux file system and checks what
 * PreferenceStore then holds, logs and leaves on disk. Each test works in its own temporary
 * folder: it prepares the file through WriteSample or by hand, opens a store, and checks values,
 * the messages in _log and the files left over. The two damage sweeps repeat this many times
 * through AssertExactOrSetAside, which empties folder and log first. Later tests cover links, file
 * modes, stale temporaries, failed writes and the shared fallback folder, where a refused location
 * leaves the store in memory only.
 */
using System.Diagnostics;
using System.Text;

namespace HarbourFerry.Platform.Tests;

/// <summary>
/// Tells the platform analyzer that Unix-only calls such as File.SetUnixFileMode are meant here.
/// The attribute skips nothing at run time, so the tests need a Linux host.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
/// <summary>What a hostile or damaged file system does to the preference file, and what the store makes of it.</summary>
public sealed class PreferenceFileDamageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hf-prefs-damage-").FullName;
    /// <summary>
    /// Collects messages from every store opened through Open, so an Assert.Single or Assert.Empty
    /// at the end of a test also counts what reopening logged.
    /// </summary>
    private readonly List<string> _log = [];

    private string PrefsPath => Path.Combine(_dir, "prefs.txt");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leaked temp folder must not fail the run.
        }
    }

    private PreferenceStore Open(string? path = null) => new(path ?? PrefsPath, _log.Add);

    /// <summary>Opens on a worker so a blocking open fails the test instead of hanging the run.</summary>
    private PreferenceStore OpenWithin(TimeSpan limit, string? path = null)
    {
        // Wait returns false once the limit passes, while the blocked open stays on its worker
        // thread. An exception inside Open surfaces here as an AggregateException instead.
        var task = Task.Run(() => Open(path));
        Assert.True(task.Wait(limit), "opening the store did not finish: it blocked");
        return task.Result;
    }

    /// <summary>
    /// Floats are kept as their bits so that comparison is exact. The key with a tab forces an
    /// escape into the file, and -1 adds a sign, which gives the sweeps more kinds of bytes to
    /// damage.
    /// </summary>
    private static readonly (string Key, bool IsFloat, int Bits)[] Sample =
    [
        ("Level Number", false, 7),
        ("Level Completed", false, 12),
        ("Sensitivity", true, BitConverter.SingleToInt32Bits(0.5f)),
        ("Sound", false, 1),
        ("tab\tkey", false, -1),
        ("Volume", true, BitConverter.SingleToInt32Bits(0.125f)),
    ];

    private byte[] WriteSample()
    {
        var store = Open();
        foreach (var (key, isFloat, bits) in Sample)
        {
            if (isFloat) store.SetFloat(key, BitConverter.Int32BitsToSingle(bits));
            else store.SetInt(key, bits);
        }
        return File.ReadAllBytes(PrefsPath);
    }

    private static bool HoldsExactlyTheSample(PreferenceStore store) =>
        store.Keys.Order().SequenceEqual(Sample.Select(s => s.Key).Order())
        && Sample.All(s => s.IsFloat
            ? BitConverter.SingleToInt32Bits(store.GetFloat(s.Key)) == s.Bits
            : store.GetInt(s.Key) == s.Bits && !float.IsNaN(store.GetFloat(s.Key)));

    /// <summary>Either the file loaded exactly, or it was set aside whole and the store is empty; never anything between.</summary>
    private void AssertExactOrSetAside(byte[] damaged, string what)
    {
        // A file set aside in an earlier round would break the Assert.Single below, and an old
        // message would break the log checks, so both are emptied before each open.
        foreach (string f in Directory.GetFiles(_dir)) File.Delete(f);
        File.WriteAllBytes(PrefsPath, damaged);
        _log.Clear();

        var store = Open();

        // A store that cannot read its file moves it away while opening, so a file still in place
        // means it was accepted.
        if (File.Exists(PrefsPath))
        {
            Assert.True(HoldsExactlyTheSample(store), $"{what}: loaded, but not exactly what was written");
            Assert.Empty(_log);
        }
        else
        {
            Assert.Empty(store.Keys);
            string aside = Assert.Single(Directory.GetFiles(_dir));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains("could not read", Assert.Single(_log));
        }
    }

    [Fact]
    public void EveryTruncationOfAWrittenFileLoadsExactlyOrIsSetAside()
    {
        byte[] whole = WriteSample();
        int exact = 0;
        // Starts with an empty file and stops one byte short of the whole, so the undamaged file
        // is not among the cases.
        for (int cut = 0; cut < whole.Length; cut++)
        {
            AssertExactOrSetAside(whole[..cut], $"cut at {cut} of {whole.Length}");
            if (File.Exists(PrefsPath)) exact++;
        }
        // Only the cut right before the check line keeps every entry.
        Assert.Equal(1, exact);
    }

    [Fact]
    public void EverySingleBitFlipOfAWrittenFileLoadsExactlyOrIsSetAside()
    {
        byte[] whole = WriteSample();
        for (int i = 0; i < whole.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] flipped = (byte[])whole.Clone();
                // XOR with one set bit changes just that bit: for bit 0, the letter i (0x69)
                // becomes h (0x68).
                flipped[i] ^= (byte)(1 << bit);
                AssertExactOrSetAside(flipped, $"bit {bit} of byte {i}");
            }
        }
    }

    [Fact]
    public void AHandEditWithTheCheckLineDeletedLoadsTheEditedValue()
    {
        WriteSample();
        string[] lines = File.ReadAllLines(PrefsPath);
        Assert.StartsWith("# check ", lines[^1]);
        // The edit keeps the number of entries, so the count line still holds once the check line
        // is gone. Should the written form of 0.5 ever change, no line would match and the 0.8
        // check would fail.
        var edited = lines[..^1].Select(l => l == "f\tSensitivity\t0.5" ? "f\tSensitivity\t0.8" : l).ToArray();
        File.WriteAllLines(PrefsPath, edited);

        var store = Open();

        Assert.Equal(0.8f, store.GetFloat("Sensitivity"));
        Assert.Equal(12, store.GetInt("Level Completed"));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("value edited, check line kept", false, true)]
    [InlineData("entry added, check line deleted, count kept", true, false)]
    public void AHandEditTheFileCannotVouchForIsSetAside(string what, bool addEntry, bool keepCheckLine)
    {
        WriteSample();
        var lines = File.ReadAllLines(PrefsPath).ToList();
        if (!keepCheckLine) lines.RemoveAt(lines.Count - 1);
        // Index 2 is the first entry, behind the header and the count line. The file now has seven
        // entries while its count still says six.
        if (addEntry) lines.Insert(2, "i\tExtra\t3");
        else lines[lines.FindIndex(l => l.StartsWith("i\tSound", StringComparison.Ordinal))] = "i\tSound\t0";
        File.WriteAllLines(PrefsPath, lines);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath), what);
        Assert.Single(_log);
    }

    [Fact]
    public void AFileOfAnOlderBuildWithoutCountOrCheckLineStillLoads()
    {
        File.WriteAllText(PrefsPath, "# harbour-ferry preferences v1\ni\tLevel Number\t3\nf\tSensitivity\t0.25\n");

        var store = Open();

        Assert.Equal(3, store.GetInt("Level Number"));
        Assert.Equal(0.25f, store.GetFloat("Sensitivity"));
        Assert.Empty(_log);
    }

    public enum Special { NamedPipe, LinkToDevZero, Oversize, LinkToAFolder }

    [Theory]
    [InlineData(Special.NamedPipe, "named pipe")]
    [InlineData(Special.LinkToDevZero, "device")]
    [InlineData(Special.Oversize, "bytes")]
    public void ANonRegularOrHugeFileIsRefusedAtOnceAndSetAside(Special kind, string reason)
    {
        switch (kind)
        {
            case Special.NamedPipe:
                // Opening a pipe for reading normally blocks until a writer appears, which is why
                // this test opens through OpenWithin.
                Assert.Equal(0, Process.Start("mkfifo", [PrefsPath]).WaitForExitAndCode());
                break;
            case Special.LinkToDevZero:
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            default:
                // Every appended line is valid and pure ASCII, so characters equal bytes and size
                // is the only ground for refusal. The loop ends on the first line that passes
                // MaxFileBytes.
                var big = new StringBuilder("# harbour-ferry preferences v1\n");
                while (big.Length <= PreferenceStore.MaxFileBytes) big.Append("i\tFiller\t1\n");
                File.WriteAllText(PrefsPath, big.ToString());
                break;
        }

        var store = OpenWithin(TimeSpan.FromSeconds(10));

        Assert.Empty(store.Keys);
        string line = Assert.Single(_log);
        Assert.Contains(reason, line);
        Assert.Contains("kept it as", line);
        // File.Exists follows links and is false for one whose target is missing, so the second
        // check makes sure that no link is left at the path either.
        Assert.False(File.Exists(PrefsPath) || new FileInfo(PrefsPath).LinkTarget != null);
        if (kind == Special.LinkToDevZero)
            Assert.Equal("/dev/zero", new FileInfo(Assert.Single(Directory.GetFiles(_dir))).LinkTarget);

        store.SetInt("Sound", 1);
        Assert.Equal(1, Open().GetInt("Sound"));
    }

    [Fact]
    public void StaleTemporariesOfOurNamingAreRemovedAndALiveWritersIsKept()
    {
        int dead = DeadProcessId();
        using var live = Process.Start("sleep", ["30"]);
        try
        {
            string deadTmp = PrefsPath + ".tmp-" + dead;
            string liveTmp = PrefsPath + ".tmp-" + live.Id;
            // Three near misses of the temporary pattern: a suffix that is not a number, another
            // base name, and a damaged file that was set aside.
            string[] notOurs = [PrefsPath + ".tmp-abc", Path.Combine(_dir, "other.txt.tmp-" + dead), PrefsPath + ".corrupt-20240101-000000"];
            foreach (string f in notOurs.Append(deadTmp).Append(liveTmp)) File.WriteAllText(f, "# harbour-ferry prefer");
            string oldLiveTmp = PrefsPath + ".tmp-1";
            File.WriteAllText(oldLiveTmp, "x");
            File.SetLastWriteTimeUtc(oldLiveTmp, DateTime.UtcNow.AddHours(-1));

            _ = Open();

            Assert.False(File.Exists(deadTmp));
            Assert.False(File.Exists(oldLiveTmp), "pid 1 lives, but a temporary an hour old is no write in progress");
            Assert.True(File.Exists(liveTmp));
            Assert.All(notOurs, f => Assert.True(File.Exists(f), f));
        }
        finally
        {
            live.Kill();
        }
    }

    /// <summary>
    /// Waits for the child to end before returning its id, because the clean-up under test treats
    /// the id of a running process as a writer at work.
    /// </summary>
    private static int DeadProcessId()
    {
        using var p = Process.Start("true")!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void AFailedWriteIsRetriedOnTheNextChangeAndReportedOnce()
    {
        string blocker = Path.Combine(_dir, "sub");
        File.WriteAllText(blocker, "a file where the folder should be, like a full disk");
        string path = Path.Combine(blocker, "prefs.txt");
        var store = Open(path);

        store.SetInt("Sound", 1);
        store.SetInt("Tilt", 1);
        Assert.False(store.IsPersistent);

        File.Delete(blocker);
        // A save writes all values held in memory, so this one change also brings the two earlier
        // ones to disk.
        store.SetInt("Level Number", 4);

        Assert.True(store.IsPersistent);
        var reopened = Open(path);
        Assert.Equal(1, reopened.GetInt("Sound"));
        Assert.Equal(1, reopened.GetInt("Tilt"));
        Assert.Equal(4, reopened.GetInt("Level Number"));
        Assert.Single(_log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkedFileIsWrittenThroughTheLinkAndKeepsItsMode(bool relativeLink)
    {
        string real = Path.Combine(_dir, "real");
        Directory.CreateDirectory(real);
        string target = Path.Combine(real, "target.txt");
        File.WriteAllText(target, "# harbour-ferry preferences v1\ni\tSound\t1\n");
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // A relative target is resolved from the folder of the link, not from the working
        // directory of the process.
        File.CreateSymbolicLink(PrefsPath, relativeLink ? Path.Combine("real", "target.txt") : target);

        var store = Open();
        store.SetInt("Sound", 0);

        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(0, Open(target).GetInt("Sound"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        Assert.Equal(["target.txt"], Directory.GetFiles(real).Select(Path.GetFileName));
        Assert.Empty(_log);
    }

    [Fact]
    public void ARewrittenPlainFileKeepsItsMode()
    {
        File.WriteAllText(PrefsPath, "# harbour-ferry preferences v1\ni\tSound\t1\n");
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Open().SetInt("Sound", 0);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
    }

    private static string? NoEnv(string _) => null;

    [Fact]
    public void WithNoHomeTheStoreLivesInAPrivateFolderOfTheUsersOwn()
    {
        var store = PreferenceStore.OpenDefault(NoEnv, () => "", () => _dir, _log.Add);
        store.SetInt("Sound", 1);

        string folder = Path.GetDirectoryName(store.FilePath)!;
        Assert.Equal(_dir, Path.GetDirectoryName(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.True(store.IsPersistent);
        // The second open meets the folder that the first one created and must accept it as its
        // own.
        Assert.Equal(1, PreferenceStore.OpenDefault(NoEnv, () => "", () => _dir, _log.Add).GetInt("Sound"));
        Assert.Empty(_log);
    }

    public enum Unsafe { OpenToOthers, ALink, AFile }

    [Theory]
    [InlineData(Unsafe.OpenToOthers, "other users")]
    [InlineData(Unsafe.ALink, "link")]
    [InlineData(Unsafe.AFile, "not a folder")]
    public void AnUnsafeSharedFolderIsRefusedAndTheGamePlaysOnInMemory(Unsafe how, string reason)
    {
        string folder = Path.GetDirectoryName(PreferenceStore.DefaultPath(NoEnv, () => "", () => _dir))!;
        switch (how)
        {
            case Unsafe.OpenToOthers:
                Directory.CreateDirectory(folder);
                // Sets all nine permission bits after creation, since the mode given while
                // creating a folder is reduced by the umask.
                File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
                break;
            case Unsafe.ALink:
                string elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
                // The target is owner-only, so the link itself is the only ground for refusal.
                File.SetUnixFileMode(elsewhere, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                File.CreateSymbolicLink(folder, elsewhere);
                break;
            default:
                File.WriteAllText(folder, "");
                break;
        }

        var store = PreferenceStore.OpenDefault(NoEnv, () => "", () => _dir, _log.Add);
        store.SetInt("Sound", 1);

        Assert.False(store.IsPersistent);
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("Sound"));
        string line = Assert.Single(_log);
        Assert.Contains(reason, line);
        Assert.EndsWith("settings will last until the game closes", line);
    }

    [Fact]
    public void AFolderOfAnotherUserIsRefused()
    {
        string folder = Path.Combine(_dir, "theirs");
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.Null(PreferenceStore.PrivateFolderProblem(folder));
        // Pretending that a different id is expected tests the owner check without root rights,
        // which changing the real owner would need.
        Assert.Contains("another user", PreferenceStore.PrivateFolderProblem(folder, owner: Posix.UserId + 1));
    }
}

internal static class ProcessExtensions
{
    /// <summary>
    /// Accepts null, since Process.Start may return it, and turns that into a failed assertion
    /// rather than a NullReferenceException.
    /// </summary>
    public static int WaitForExitAndCode(this Process? p)
    {
        Assert.NotNull(p);
        p.WaitForExit();
        return p.ExitCode;
    }
}
