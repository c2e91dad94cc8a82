/*
 * Checks that stored preferences outside their allowed range are repaired, saved and logged, and
 * that good ones are left alone. Each case writes a real file with one entry, opens a store on it
 * and runs PrefRanges.Repair, which returns the number of repairs. Reading the file again
 * afterwards shows what reached the disk.
 */
using System.Globalization;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Mission;

public sealed class PrefRangeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets its own directory, which Dispose
    /// removes.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("hf-ranges-").FullName;
    string PrefsPath => Path.Combine(dir, "prefs.txt");

    public void Dispose()
    {
        // A directory that cannot be deleted because of an I/O error must not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    PreferenceStore StoreWith(string line)
    {
        // An entry is a type letter, the key and the value, separated by tabs, below the header
        // line.
        File.WriteAllText(PrefsPath, "# harbour-ferry preferences v1\n" + line + "\n");
        return new PreferenceStore(PrefsPath);
    }

    /// <summary>
    /// Most bad values fall back to a default, but "Level Completed" depends on the side: 13 comes
    /// down to 12, while 1 and -5 become 2. An integer entry for Sensitivity is repaired even
    /// though 1 would be in range as a float.
    /// </summary>
    [Theory]
    // The stored line, then what the key reads after the repair.
    [InlineData("f\tSensitivity\tNaN", "0.5")]
    [InlineData("f\tSensitivity\tInfinity", "0.5")]
    [InlineData("f\tSensitivity\t-Infinity", "0.5")]
    [InlineData("f\tSensitivity\t-3", "0.5")]
    [InlineData("f\tSensitivity\t0", "0.5")]
    [InlineData("f\tSensitivity\t1.5", "0.5")]
    [InlineData("i\tSensitivity\t1", "0.5")]
    [InlineData("i\tLevel Number\t-5", "1")]
    [InlineData("i\tLevel Number\t12", "1")]
    [InlineData("i\tLevel Completed\t2147483647", "12")]
    [InlineData("i\tLevel Completed\t13", "12")]
    [InlineData("i\tLevel Completed\t-5", "2")]
    [InlineData("i\tLevel Completed\t1", "2")]
    [InlineData("i\tSound\t2", "1")]
    [InlineData("i\tSound\t-1", "1")]
    [InlineData("i\tSteering\t7", "0")]
    [InlineData("i\tTilt\t-2147483648", "0")]
    [InlineData("i\tbutton\t3", "1")]
    [InlineData("i\tGame Start First\t9", "1")]
    [InlineData("i\tSound Start First\t-4", "1")]
    public void A_value_outside_its_range_is_repaired_written_back_and_logged_once(string line, string expected)
    {
        var log = new List<string>();
        var prefs = StoreWith(line);
        string key = line.Split('\t')[1];

        // One repair is expected although the other keys are missing, so an absent key does not
        // count as a bad value.
        Assert.Equal(1, PrefRanges.Repair(prefs, log.Add));

        var reopened = new PreferenceStore(PrefsPath);
        // The invariant culture keeps 0.5 from turning into "0,5" on machines with other number
        // formats.
        string read = key == PrefKeys.Sensitivity
            ? reopened.GetFloat(key).ToString(CultureInfo.InvariantCulture)
            : reopened.GetInt(key).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, read);
        string message = Assert.Single(log);
        Assert.Contains($"\"{key}\"", message);
        Assert.Contains(line.Split('\t')[2] == "NaN" ? "NaN" : "outside", message);
        // A second pass over the saved file finds nothing, so the replacement values are
        // themselves in range.
        Assert.Equal(0, PrefRanges.Repair(reopened, log.Add));
    }

    /// <summary>
    /// Mostly values on the edges of the ranges. "Scene Number" has no range, so even -40 is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("f\tSensitivity\t0.1")]
    [InlineData("f\tSensitivity\t1")]
    [InlineData("f\tSensitivity\t0.55")]
    [InlineData("i\tLevel Number\t0")]
    [InlineData("i\tLevel Number\t11")]
    [InlineData("i\tLevel Completed\t0")]
    [InlineData("i\tLevel Completed\t12")]
    [InlineData("i\tSound\t0")]
    [InlineData("i\tSteering\t1")]
    [InlineData("i\tScene Number\t-40")]
    public void A_value_in_range_is_left_alone_and_not_rewritten(string line)
    {
        var log = new List<string>();
        var prefs = StoreWith(line);
        byte[] before = File.ReadAllBytes(PrefsPath);

        Assert.Equal(0, PrefRanges.Repair(prefs, log.Add));

        Assert.Empty(log);
        // Comparing bytes also catches a rewrite that keeps the value but alters the layout.
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void Every_key_the_game_reads_has_a_range_with_its_default_inside()
    {
        var read = PrefKeys.All.Where(k => k != PrefKeys.SceneNumber);
        // Both lists are sorted, so order does not matter, but a missing, extra or duplicate key
        // fails. A new key needs a range here or an exclusion like that of SceneNumber.
        Assert.Equal(read.Order(), PrefRanges.All.Select(r => r.Key).Order());
        Assert.All(PrefRanges.All, r => Assert.True(r.Holds(r.Default), r.Key));
    }
}
