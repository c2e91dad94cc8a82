/*
 * Pins down how PreferenceStore writes, reads and locates its preference file: which keys and
 * values come back unchanged, what the text looks like, and what happens to a file it cannot read
 * or a place it cannot write. The usual path is to set values on one store and read them through a
 * second one on the same path, so that only the file can carry them over. Open sends its stores'
 * messages to the shared _log, checked for exact wording or silence. The last tests compute
 * default paths from given environment values and open no store.
 */
using System.Text;

namespace HarbourFerry.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private const string Header = "# harbour-ferry preferences v1\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("hf-prefs-").FullName;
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

    /// <summary>
    /// Equality on floats cannot tell -0 from 0, while their bits differ in the sign; bits also
    /// make a NaN comparable.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Covers characters that the line format uses itself: tab between fields, line ends, backslash
    /// for escapes and # for comments. The verbatim @"\t" key holds a backslash and a t, and must
    /// not come back as a tab. A lone surrogate has no UTF-8 form, so it survives only if it is
    /// escaped.
    /// </summary>
    public static TheoryData<string> Keys => new()
    {
        "Level Number",
        " padded key ",
        "tab\tinside",
        "line\nbreak",
        "cr\r\nlf",
        @"back\slash",
        @"\t is not a tab",
        "trailing backslash\\",
        "",
        "# looks like a comment",
        "i\tlooks\tlike a line",
        "ünïcødé ⛴ 🚢",
        "lone \uD800 surrogate",
        "nul \0 and bell \a",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AnyKeySurvivesANewInstance(string key)
    {
        var first = Open();
        first.SetInt(key, -42);
        // A second key is needed because setting the same key as a float would replace the
        // integer.
        first.SetFloat(key + "/f", 0.5f);

        var second = Open();

        Assert.Equal(-42, second.GetInt(key));
        Assert.Equal(0.5f, second.GetFloat(key + "/f"));
        Assert.True(second.HasKey(key));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntValuesSurviveANewInstance(int value)
    {
        var first = Open();
        first.SetInt("Other", 99);
        first.SetInt("Value", value);

        var second = Open();

        Assert.Equal(value, second.GetInt("Value"));
        Assert.Equal(99, second.GetInt("Other"));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    [InlineData(-0f)]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatValuesSurviveBitExact(float value)
    {
        var first = Open();
        first.SetFloat("Other", 2.25f);
        first.SetFloat("Value", value);

        var second = Open();

        Assert.Equal(Bits(value), Bits(second.GetFloat("Value")));
        Assert.Equal(2.25f, second.GetFloat("Other"));
    }

    [Fact]
    public void FileIsPlainSortedTextWithOneTypedEntryPerLine()
    {
        var store = Open();
        // Values are set in the order Music, Level, tab, yet the file lists Level, Music, tab, so
        // the output does not depend on the order of calls. The tab inside the key is written as a
        // backslash and a t, which keeps the real tabs as field separators.
        store.SetFloat("Music Volume", 0.5f);
        store.SetInt("Level Number", 3);
        store.SetInt("tab\there", -1);

        string text = File.ReadAllText(PrefsPath, Encoding.UTF8);

        const string count = "# 3 entries; the last line checks them: delete it when you edit this file by hand\n";
        Assert.StartsWith(Header + count + "i\tLevel Number\t3\nf\tMusic Volume\t0.5\ni\ttab\\there\t-1\n# check ", text);
        // \z matches only the very end of the text, whereas $ would also match before a final line
        // break, so nothing may follow the check line.
        Assert.Matches("\n# check [0-9a-f]{8}\n\\z", text);
    }

    [Fact]
    public void HandEditedFileWithCommentsBlankLinesAndCrLfLoads()
    {
        // Loading tolerates a byte order mark, CRLF line ends, comments, blank lines, a space
        // before a number and exponents. Lives appears twice and the later line wins, giving 6. No
        // count or check line is present, so none is compared.
        File.WriteAllText(PrefsPath,
            "\uFEFF# harbour-ferry preferences v1\r\n# my tweaks\r\n\r\ni\tLives\t 5\r\nf\tSpeed\t1.5e0\r\ni\tLives\t6\r\n");

        var store = Open();

        Assert.Equal(6, store.GetInt("Lives"));
        Assert.Equal(1.5f, store.GetFloat("Speed"));
        Assert.Empty(_log);
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void TypesAreSeparateAndTheLatestSetDecidesTheType()
    {
        var store = Open();
        store.SetFloat("Volume", 0.75f);
        store.SetInt("Count", 3);

        Assert.Equal(0, store.GetInt("Volume"));
        Assert.Equal(0f, store.GetFloat("Count"));

        // Replaces the float entry under this key, so after reopening the integer is 2 and the
        // float reads 0.
        store.SetInt("Volume", 2);
        var reopened = Open();

        Assert.Equal(2, reopened.GetInt("Volume"));
        Assert.Equal(0f, reopened.GetFloat("Volume"));
        Assert.Equal(3, reopened.GetInt("Count"));
        Assert.Equal(0f, reopened.GetFloat("Count"));
    }

    [Fact]
    public void MissingAndNearMissKeysReadZeroWithoutCreatingTheFile()
    {
        var store = Open();
        store.SetInt("Level Number", 5);
        // The first store keeps its values in memory after the file is gone, while the fresh one
        // starts with no file. That separates what is remembered from what is on disk.
        File.Delete(PrefsPath);
        var fresh = Open();

        foreach (string key in new[] { "Level Number", "level number", "LevelNumber", "Level Number " })
        {
            Assert.False(fresh.HasKey(key));
            Assert.Equal(0, fresh.GetInt(key));
            Assert.Equal(0f, fresh.GetFloat(key));
        }
        Assert.Equal(0, store.GetInt("level number"));
        Assert.Equal(5, store.GetInt("Level Number"));
        Assert.False(File.Exists(PrefsPath));
        Assert.True(fresh.IsPersistent);
        Assert.Equal(PrefsPath, fresh.FilePath);
        Assert.Empty(_log);
    }

    [Fact]
    public void InMemoryStoreKeepsValuesAndWritesNothing()
    {
        var store = PreferenceStore.InMemory();

        Assert.Equal(0, store.GetInt("Lives"));
        store.SetInt("Lives", 4);
        store.SetFloat("Gain", -1.5f);

        Assert.Equal(4, store.GetInt("Lives"));
        Assert.Equal(-1.5f, store.GetFloat("Gain"));
        Assert.Null(store.FilePath);
        Assert.False(store.IsPersistent);
    }

    [Fact]
    public void FirstWriteCreatesMissingFoldersAndLeavesNoTempFile()
    {
        string path = Path.Combine(_dir, "a", "b c", "prefs.txt");

        var store = Open(path);
        store.SetInt("Lives", 3);

        Assert.Equal(["prefs.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Equal(3, Open(path).GetInt("Lives"));
        Assert.True(store.IsPersistent);
    }

    /// <summary>
    /// In the row with the bad number, entry A is valid and comes before the broken line, so the
    /// check that A is absent also shows that nothing loads partway. A format number above the
    /// known one is refused like damage.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "binary garbage", [0x00, 0xFF, 0x13, 0x37, 0x0A, 0xFE, 0x09] },
        { "empty file", [] },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes(Header + "i\tA\t1\n"), 0xC3, 0x28, 0x0A] },
        { "no header", Encoding.UTF8.GetBytes("i\tA\t1\n") },
        { "newer format", Encoding.UTF8.GetBytes("# harbour-ferry preferences v2\ni\tA\t1\n") },
        { "non-number", Encoding.UTF8.GetBytes(Header + "i\tA\t1\ni\tB\tlots\n") },
        { "fraction as int", Encoding.UTF8.GetBytes(Header + "i\tA\t1.5\n") },
        { "missing value", Encoding.UTF8.GetBytes(Header + "i\tA\n") },
        { "extra field", Encoding.UTF8.GetBytes(Header + "i\tA\t1\t2\n") },
        { "unknown type", Encoding.UTF8.GetBytes(Header + "s\tA\thello\n") },
        { "bad escape", Encoding.UTF8.GetBytes(Header + "i\tA\\q\t1\n") },
        { "short unicode escape", Encoding.UTF8.GetBytes(Header + "i\tA\\u12\t1\n") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void UnreadableFileIsKeptAsideAndTheStoreStartsFromDefaults(string what, byte[] bytes)
    {
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Open();

        Assert.False(store.HasKey("A"), what);
        Assert.Equal(0, store.GetInt("A"));
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(Directory.GetFiles(_dir));
        Assert.Matches(@"^prefs\.txt\.corrupt-\d{8}-\d{6}$", Path.GetFileName(aside));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        string line = Assert.Single(_log);
        Assert.StartsWith($"preferences: could not read {PrefsPath} (", line);
        Assert.EndsWith($"); kept it as {aside} and started from defaults", line);

        store.SetInt("A", 7);
        // Drops the message about the damaged file, so the next check sees only what reopening
        // logs.
        _log.Clear();

        Assert.Equal(7, Open().GetInt("A"));
        Assert.Empty(_log);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(store.IsPersistent);
    }

    [Fact]
    public void SetAsideNamesGetACounterWhenTheStampIsTaken()
    {
        // A fixed clock makes all three rounds want the same name. The first gets it plain, the
        // second ends in -2 and the third in -3.
        var stamp = new DateTime(2024, 3, 9, 14, 5, 7);
        var asides = new List<string>();
        for (int n = 0; n < 3; n++)
        {
            File.WriteAllText(PrefsPath, "garbage " + n);
            _ = new PreferenceStore(PrefsPath, _log.Add, () => stamp);
            asides.Add(File.ReadAllText(Path.Combine(_dir, "prefs.txt.corrupt-20240309-140507" + (n == 0 ? "" : "-" + (n + 1)))));
        }

        Assert.Equal(["garbage 0", "garbage 1", "garbage 2"], asides);
        Assert.Equal(3, _log.Count);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void LeftoverTempFileFromACrashIsIgnored(bool mainFileExists, bool sameProcessId)
    {
        if (mainFileExists)
            File.WriteAllText(PrefsPath, Header + "i\tLives\t3\n");
        // Another writer that is still running: its temporary may be a write in progress.
        using var other = sameProcessId ? null : System.Diagnostics.Process.Start("sleep", ["30"]);
        // Either a foreign process that is still alive or the test process itself, which is the id
        // the store puts in its own temporary name.
        int pid = other?.Id ?? Environment.ProcessId;
        string tmp = PrefsPath + ".tmp-" + pid;
        // This text is cut off inside the header, so a store that wrongly loaded it would log a
        // refusal and fail the empty-log check.
        File.WriteAllText(tmp, "# harbour-ferry prefer");

        try
        {
            var store = Open();

            Assert.Equal(mainFileExists ? 3 : 0, store.GetInt("Lives"));
            Assert.Empty(_log);

            store.SetInt("Coins", 10);
            var reopened = Open();

            Assert.Equal(10, reopened.GetInt("Coins"));
            Assert.Equal(mainFileExists ? 3 : 0, reopened.GetInt("Lives"));
            Assert.Empty(_log);
            // Our own temp name is reused and renamed away; another live process's is not ours to touch.
            Assert.Equal(!sameProcessId, File.Exists(tmp));
        }
        finally
        {
            other?.Kill();
        }
    }

    public enum Blocker { ParentIsAFile, GrandparentIsAFile, PathIsAFolder }

    [Theory]
    [InlineData(Blocker.ParentIsAFile)]
    [InlineData(Blocker.GrandparentIsAFile)]
    [InlineData(Blocker.PathIsAFolder)]
    public void UnwritableLocationIsReportedOnceAndValuesStayInMemory(Blocker blocker)
    {
        string blockerFile = Path.Combine(_dir, "blocker");
        string path;
        switch (blocker)
        {
            case Blocker.ParentIsAFile:
                File.WriteAllText(blockerFile, "keep me");
                path = Path.Combine(blockerFile, "prefs.txt");
                break;
            case Blocker.GrandparentIsAFile:
                File.WriteAllText(blockerFile, "keep me");
                path = Path.Combine(blockerFile, "sub", "prefs.txt");
                break;
            default:
                path = PrefsPath;
                Directory.CreateDirectory(path);
                break;
        }

        var store = Open(path);
        store.SetInt("A", 1);
        store.SetFloat("B", 0.5f);
        store.SetInt("A", 2);
        store.SetInt("C", -3);

        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("A"));
        Assert.Equal(0.5f, store.GetFloat("B"));
        Assert.Equal(-3, store.GetInt("C"));
        // Four sets failed, but the message appears once. It is taken before the store is opened
        // again below, so that open cannot add to the count.
        string line = Assert.Single(_log);
        Assert.StartsWith($"preferences: cannot write {Path.GetDirectoryName(path)} (", line);
        Assert.EndsWith("); settings are kept in memory and saved once a write succeeds", line);
        Assert.False(Open(path).HasKey("A"));
        if (blocker == Blocker.PathIsAFolder)
            Assert.Empty(Directory.GetFileSystemEntries(path));
        else
            Assert.Equal("keep me", File.ReadAllText(blockerFile));
        Assert.Equal(blocker == Blocker.PathIsAFolder ? ["prefs.txt"] : ["blocker"],
            Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Starting from the root of the temporary folder gives paths that are fully qualified on each
    /// platform, which matters because a relative XDG_CONFIG_HOME is passed over.
    /// </summary>
    private static readonly string Root = Path.GetPathRoot(Path.GetTempPath())!;

    private static string Under(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>
    /// The rows walk down the order of choice. The override wins and may be relative; an empty one
    /// counts as unset. Next comes XDG_CONFIG_HOME if it is absolute, then .config under HOME, then
    /// application data, and last a temporary folder named with the user id. So a relative XDG
    /// value with HOME missing falls to application data.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> EnvCases => new()
    {
        // HARBOUR_FERRY_PREFS, XDG_CONFIG_HOME, HOME, ApplicationData, expected
        { Under("custom", "p.txt"), Under("xdg"), Under("home"), Under("data"), Under("custom", "p.txt") },
        { "relative/p.txt", Under("xdg"), Under("home"), Under("data"), "relative/p.txt" },
        { "", Under("xdg"), Under("home"), Under("data"), Under("xdg", "harbour-ferry", "prefs.txt") },
        { null, Under("xdg"), null, "", Under("xdg", "harbour-ferry", "prefs.txt") },
        { null, "relative-xdg", Under("home"), Under("data"), Under("home", ".config", "harbour-ferry", "prefs.txt") },
        { null, "", Under("home"), Under("data"), Under("home", ".config", "harbour-ferry", "prefs.txt") },
        { null, null, Under("home"), Under("data"), Under("home", ".config", "harbour-ferry", "prefs.txt") },
        { null, null, "", Under("data"), Under("data", "harbour-ferry", "prefs.txt") },
        { null, "relative-xdg", null, Under("data"), Under("data", "harbour-ferry", "prefs.txt") },
        { null, null, null, "", Under("tmp", "harbour-ferry-" + Posix.UserId, "prefs.txt") },
    };

    [Theory]
    [MemberData(nameof(EnvCases))]
    public void DefaultPathFollowsTheEnvironment(string? prefs, string? xdg, string? home, string appData, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            ["HARBOUR_FERRY_PREFS"] = prefs,
            ["XDG_CONFIG_HOME"] = xdg,
            ["HOME"] = home,
        };

        // The lookups are passed in as functions, so the test changes no real environment variable
        // of the process. GetValueOrDefault gives null for a variable set to null here.
        string actual = PreferenceStore.DefaultPath(k => env.GetValueOrDefault(k), () => appData, () => Under("tmp"));

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void PublicDefaultPathUsesTheOverrideOrFallsBackToARealFolder()
    {
        string custom = Path.Combine(_dir, "mine.txt");

        Assert.Equal(custom, PreferenceStore.DefaultPath(k => k == "HARBOUR_FERRY_PREFS" ? custom : null));

        // Only the environment lookup is passed, so application data comes from the real system.
        // The expected ending needs that folder to be found: the temporary fallback would add the
        // user id to the folder name and not match.
        string fallback = PreferenceStore.DefaultPath(_ => null);
        Assert.True(Path.IsPathFullyQualified(fallback), fallback);
        Assert.EndsWith(Path.Combine("harbour-ferry", "prefs.txt"), fallback);
    }
}
