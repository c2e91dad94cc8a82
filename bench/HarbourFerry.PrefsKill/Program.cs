/*
 * Tests that the preference file survives interrupted writes and damage. By default Drive starts
 * this same program again as a writer, kills it after a short random wait, reopens the file and
 * lets Check compare it with the values that the stamped round number implies. The file is kept
 * from one kill to the next, so rounds go on rising and a lost write shows as a step back. The
 * damage mode needs no child process: it writes one file, then loads each truncation and bit flip
 * of it. The exit status is 0 only if nothing was wrong.
 */
using System.Diagnostics;
using System.Globalization;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.PrefsKill;

/// <summary>
/// Kills a process that is writing preferences with SIGKILL, N times, then opens the file as the
/// game does at start and checks it holds exactly what the last finished write left.
/// </summary>
public static class Program
{
    const string Usage = "usage: HarbourFerry.PrefsKill [KILLS] [FOLDER] | damage   (default 500 kills in a fresh temporary folder; damage: every truncation and bit flip of a written file)";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Every write round stamps the round number, then sets each key from it, one write per key.
    static readonly string[] IntKeys = [PrefKeys.LevelNumber, PrefKeys.LevelCompleted, PrefKeys.Sound, PrefKeys.Button, PrefKeys.Steering, PrefKeys.Tilt];
    const string Round = "Round";

    /// <summary>
    /// Neighbouring rounds give different values for each key, so Check can tell a rewritten key
    /// from one still to be written. Round 10 gives level number 1 and completed 12; round 11 gives
    /// 2 and 2, and the on/off keys go from 0 to 1.
    /// </summary>
    static int IntFor(string key, int round) => key switch
    {
        PrefKeys.LevelNumber => 1 + round % 10,
        PrefKeys.LevelCompleted => 2 + round % 11,
        _ => round % 2,
    };

    /// <summary>
    /// Runs from 0.1 to about 1.0. Check compares with ==, so the float must come back from the
    /// file bit for bit.
    /// </summary>
    static float SensitivityFor(int round) => 0.1f + round % 10 * 0.1f;

    public static int Main(string[] args)
    {
        if (args is ["writer", var path]) return Writer(path);
        if (args is ["damage"]) return Damage(Directory.CreateTempSubdirectory("hf-prefs-damage-").FullName);
        int kills = 500;
        // NumberStyles.None takes digits only, so a sign, a blank or an overflowing number ends in
        // the usage line, as does 0.
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, Inv, out kills) || kills < 1))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        bool own = args.Length < 2;
        string folder = own ? Directory.CreateTempSubdirectory("hf-prefs-kill-").FullName : args[1];
        Directory.CreateDirectory(folder);
        int status = Drive(kills, Path.Combine(folder, "prefs.txt"));
        if (own) Directory.Delete(folder, recursive: true);
        return status;
    }

    /// <summary>
    /// Runs until it is killed. "ready" goes out only once the store is open, so the parent's wait
    /// covers writing and not process start.
    /// </summary>
    static int Writer(string path)
    {
        var store = new PreferenceStore(path, Console.Error.WriteLine);
        int round = store.GetInt(Round);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        // A round a kill cut short is finished first, so keys lag the stamp by one round at most.
        if (round > 0) SetKeys(store, round);
        while (true)
        {
            round++;
            store.SetInt(Round, round);
            SetKeys(store, round);
        }
    }

    /// <summary>
    /// The order matters: Check walks the keys in this same order, with Sensitivity last, to find
    /// where a kill cut the round.
    /// </summary>
    static void SetKeys(PreferenceStore store, int round)
    {
        foreach (string key in IntKeys) store.SetInt(key, IntFor(key, round));
        store.SetFloat(PrefKeys.Sensitivity, SensitivityFor(round));
    }

    static int Drive(int kills, string path)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        // Under the dotnet host the process path is the host itself, so the child needs the
        // assembly's path as its first argument.
        bool viaDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var rng = new Random(11);
        int ok = 0, bad = 0, leftByKills = 0, leftAfterStart = 0, lastRound = 0, before = Temporaries(path);
        var problems = new List<string>();
        for (int k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (viaDotnet) psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add("writer");
            psi.ArgumentList.Add(path);
            using var p = Process.Start(psi)!;
            // ReadLine blocks until the writer is ready, and gives null if it ends first.
            if (p.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException("the writer did not start: " + p.StandardError.ReadToEnd());
            Thread.Sleep(rng.Next(5, 120));
            p.Kill(); // SIGKILL on Unix: no handler, no flush, no clean-up
            p.WaitForExit();

            // Writers share one name per process id, so each kill can leave at most one.
            leftByKills += Temporaries(path) - before;
            var log = new List<string>();
            var store = new PreferenceStore(path, log.Add);
            // Counted after the store has opened, so it shows what a start leaves behind and is
            // the base for the next kill's difference.
            before = Temporaries(path);
            string? problem = Check(store, log, lastRound);
            if (problem == null) ok++;
            else
            {
                bad++;
                if (problems.Count < 10) problems.Add($"kill {k + 1}: {problem}");
            }
            lastRound = store.GetInt(Round);
        }
        foreach (string line in problems) Console.Error.WriteLine(line);
        Console.WriteLine($"{ok} ok / {bad} bad after {kills} SIGKILLs during writes (last round {lastRound})");
        leftAfterStart = before;
        Console.WriteLine($"{leftByKills} kills left a temporary file; {leftAfterStart} temporaries are still there after the last start");
        // Temporaries left by a kill are only reported; those still there after the last start
        // fail the run.
        return bad == 0 && leftAfterStart == 0 ? 0 : 1;
    }

    /// <summary>Every cut and every single bit flip of a file as the game writes it: loaded exactly, set aside, or wrong.</summary>
    static int Damage(string folder)
    {
        string path = Path.Combine(folder, "prefs.txt");
        var store = new PreferenceStore(path);
        store.SetInt(PrefKeys.GameStartFirst, 1);
        store.SetInt(PrefKeys.Button, 1);
        store.SetInt(PrefKeys.Steering, 0);
        store.SetInt(PrefKeys.Tilt, 0);
        store.SetFloat(PrefKeys.Sensitivity, 0.5f);
        store.SetInt(PrefKeys.Sound, 1);
        store.SetInt(PrefKeys.SoundStartFirst, 1);
        store.SetInt(PrefKeys.LevelNumber, 4);
        store.SetInt(PrefKeys.LevelCompleted, 5);
        byte[] whole = File.ReadAllBytes(path);
        string written = Snapshot(store);

        (int exact, int aside, int wrong) Try(IEnumerable<byte[]> damaged)
        {
            int e = 0, a = 0, w = 0;
            foreach (byte[] bytes in damaged)
            {
                // Removes whatever the previous trial left, so the File.Exists test below sees
                // only this trial's file.
                foreach (string f in Directory.GetFiles(folder)) File.Delete(f);
                File.WriteAllBytes(path, bytes);
                var log = new List<string>();
                var loaded = new PreferenceStore(path, log.Add);
                // Set aside means the file is gone from its path, one line was logged and no known
                // key was loaded. Exact means no log line and the same snapshot. Anything else,
                // such as a silent loss of one key, counts as wrong.
                if (!File.Exists(path) && log.Count == 1 && Snapshot(loaded) == "") a++;
                else if (log.Count == 0 && Snapshot(loaded) == written) e++;
                else w++;
            }
            return (e, a, w);
        }

        // Lengths run from 0, the empty file, to one byte short of the whole.
        var cuts = Try(Enumerable.Range(0, whole.Length).Select(n => whole[..n]));
        // Bit n lies in byte n / 8: n = 19 flips bit 3 of byte 2. Each flip starts from a fresh
        // clone, so flips do not add up.
        var flips = Try(Enumerable.Range(0, whole.Length * 8).Select(n =>
        {
            byte[] b = (byte[])whole.Clone();
            b[n / 8] ^= (byte)(1 << (n % 8));
            return b;
        }));
        Console.WriteLine($"a written file of {whole.Length} bytes");
        Console.WriteLine($"truncations: {whole.Length} = {cuts.exact} loaded exactly + {cuts.aside} set aside + {cuts.wrong} loaded wrong");
        Console.WriteLine($"single bit flips: {whole.Length * 8} = {flips.exact} loaded exactly + {flips.aside} set aside + {flips.wrong} loaded wrong");
        Directory.Delete(folder, recursive: true);
        return cuts.wrong + flips.wrong == 0 ? 0 : 1;
    }

    /// <summary>
    /// Reads each held key both as an int and as the raw bits of a float, so even the smallest
    /// change in a float shows.
    /// </summary>
    static string Snapshot(PreferenceStore store) => string.Join("\n", PrefKeys.All.Where(store.HasKey).Select(k =>
        $"{k}={store.GetInt(k)}/{BitConverter.SingleToInt32Bits(store.GetFloat(k))}"));

    static int Temporaries(string path) =>
        Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".tmp-*").Length;

    /// <summary>Exactly the state after some write: round R stamped, each key from R or, not yet rewritten, from R − 1.</summary>
    static string? Check(PreferenceStore store, List<string> log, int lastRound)
    {
        if (log.Count > 0) return "the file was not read: " + string.Join(" | ", log);
        int round = store.GetInt(Round);
        if (round < lastRound) return $"round went back from {lastRound} to {round}";
        // No stamp is fine only while no earlier check has seen one: the kill came before the
        // first write finished.
        if (round == 0) return lastRound == 0 ? null : "the stamp is gone";
        bool older = false;
        foreach (string key in IntKeys)
        {
            int v = store.GetInt(key);
            // Nothing was written before round 1, so there an unwritten key must be absent. HasKey
            // keeps a missing key's default from passing as the current value.
            bool now = v == IntFor(key, round) && store.HasKey(key), before = round == 1 ? !store.HasKey(key) : v == IntFor(key, round - 1);
            // Keys are rewritten in order, so once one is from the round before, all after it are.
            if (older && !before || !now && !before) return $"\"{key}\" is {v} in round {round}";
            // In round 12 the first three keys become 3, 3, 0, from 2, 2, 1 in round 11. So 3, 2,
            // 1 passes as a cut after the first key, but 3, 2, 0 fails: the third key is ahead of
            // the second.
            if (!now) older = true;
        }
        float s = store.GetFloat(PrefKeys.Sensitivity);
        bool sNow = s == SensitivityFor(round), sBefore = round == 1 ? !store.HasKey(PrefKeys.Sensitivity) : s == SensitivityFor(round - 1);
        // Sensitivity is written last, so after an older key it must be older too; otherwise
        // either round will do.
        if (older ? !sBefore : !sNow && !sBefore) return $"\"Sensitivity\" is {s.ToString("R", Inv)} in round {round}";
        return null;
    }
}
