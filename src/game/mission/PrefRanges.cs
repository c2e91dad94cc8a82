using System.Globalization;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// The valid values of every key the game reads. A stored value outside them (a hand edit, an old
/// bug, a damaged file) would otherwise be used as it is: a NaN sensitivity stops the wheel.
/// </summary>
public static class PrefRanges
{
    /// <param name="ZeroIsUnset">0 reads as "never written" and the first-start logic handles it.</param>
    /// <param name="Clamp">Moved to the nearest valid value instead of the default, so progress is not lost.</param>
    public sealed record Range(string Key, bool IsFloat, float Min, float Max, float Default, bool ZeroIsUnset = false, bool Clamp = false)
    {
        public bool Holds(float value) => (ZeroIsUnset && value == 0f) || (value >= Min && value <= Max);
    }

    const int LevelCount = 10;

    public static readonly IReadOnlyList<Range> All =
    [
        new(PrefKeys.LevelNumber, false, 1, LevelCount + 1, 1, ZeroIsUnset: true),
        new(PrefKeys.LevelCompleted, false, 2, LevelCount + 2, 2, ZeroIsUnset: true, Clamp: true),
        new(PrefKeys.Sound, false, 0, 1, 1),
        new(PrefKeys.SoundStartFirst, false, 0, 1, 1),
        new(PrefKeys.Button, false, 0, 1, 1),
        new(PrefKeys.Steering, false, 0, 1, 0),
        new(PrefKeys.Tilt, false, 0, 1, 0),
        new(PrefKeys.GameStartFirst, false, 0, 1, 1),
        new(PrefKeys.Sensitivity, true, 0.1f, 1f, 0.5f),
    ];

    /// <summary>Puts every stored value back in its range, writing and logging each one it changes.</summary>
    /// <returns>How many values were changed.</returns>
    public static int Repair(PreferenceStore prefs, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int changed = 0;
        foreach (var r in All)
        {
            if (!prefs.HasKey(r.Key)) continue;
            int stored = prefs.GetInt(r.Key);
            float value = r.IsFloat ? prefs.GetFloat(r.Key) : stored;
            if (r.Holds(value)) continue;
            // NaN compares false both ways, so it falls to the default.
            float fixedValue = r.Clamp && !float.IsNaN(value) ? Math.Clamp(value, r.Min, r.Max) : r.Default;
            if (r.IsFloat) prefs.SetFloat(r.Key, fixedValue);
            else prefs.SetInt(r.Key, (int)fixedValue);
            string shown = r.IsFloat ? value.ToString("R", CultureInfo.InvariantCulture) : stored.ToString(CultureInfo.InvariantCulture);
            log?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"preferences: \"{r.Key}\" was {shown}, outside {r.Min} to {r.Max}; {(r.Clamp ? "clamped" : "reset")} to {fixedValue}"));
            changed++;
        }
        return changed;
    }
}
