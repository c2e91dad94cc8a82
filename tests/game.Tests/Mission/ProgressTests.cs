/*
 * Checks the stored key names, the unlocking rule and the bounds of the level table directly,
 * without building a scene.
 */
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Mission;

public class ProgressTests
{
    /// <summary>
    /// Stored values are found by these exact strings, so renaming one would lose what players have
    /// saved. The order of the list is checked too.
    /// </summary>
    [Fact]
    public void The_ten_keys_keep_their_stored_names()
    {
        Assert.Equal(
            ["Level Number", "Level Completed", "Scene Number", "Sound", "Sound Start First",
             "button", "Steering", "Tilt", "Sensitivity", "Game Start First"],
            PrefKeys.All);
    }

    /// <summary>
    /// A write happens when the stored count is the level plus one. Level 11 with 12 gives 13, so
    /// the rule itself has no upper limit.
    /// </summary>
    [Theory]
    // "Level Number", "Level Completed" before, after, whether it was written.
    [InlineData(1, 2, 3, true)]
    [InlineData(1, 3, 3, false)]
    [InlineData(3, 6, 6, false)]
    [InlineData(10, 11, 12, true)]
    [InlineData(11, 12, 13, true)]
    [InlineData(0, 0, 0, false)]
    public void Unlocking_raises_the_count_only_after_the_highest_unlocked_level(int level, int before, int after, bool written)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.LevelNumber, level);
        // A before value of 0 stands for a key that was never stored; the last check then makes
        // sure a refused unlock does not create it.
        if (before != 0) prefs.SetInt(PrefKeys.LevelCompleted, before);

        Assert.Equal(written, LevelProgress.UnlockAfterCompletion(prefs));
        Assert.Equal(after, prefs.GetInt(PrefKeys.LevelCompleted));
        Assert.Equal(before != 0 || written, prefs.HasKey(PrefKeys.LevelCompleted));
    }

    /// <summary>
    /// int.MinValue would wrap to a large positive number if a lookup subtracted 1 before checking
    /// the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(int.MinValue)]
    public void Levels_outside_1_to_10_have_no_row(int level)
    {
        Assert.False(LevelTable.TryGet(level, out _));
    }
}
