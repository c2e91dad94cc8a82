/*
 * Follows a level's best score and time left from BestResults.Record through the preference store
 * to the captions on the level selection scene. The first tests call Record directly on an
 * in-memory store. A later one plays missions on a GamePlayRig to show that completion records and
 * failure does not, and the last opens the real scene and reads its texts. Score and time are
 * separate keys per level, so each is compared and kept on its own.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Tests.GamePlay;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

/// <summary>Each level's best result: kept under keys of its own, only improved, shown under the level's button.</summary>
public class BestResultTests
{
    [Theory]
    // stored (none when score is null), then the new result, then what is kept
    [InlineData(null, 0f, 75, 88.5f, 75, 88.5f)]
    [InlineData(100, 60f, 75, 88.5f, 100, 88.5f)]     // a lower score with more time left: each figure on its own
    [InlineData(100, 90f, 125, 30f, 125, 90f)]
    [InlineData(100, 90f, 100, 90f, 100, 90f)]
    [InlineData(null, 0f, -25, 12f, -25, 12f)]         // a first result stands even if swimmers cost points
    [InlineData(50, 40f, 60, float.NaN, 60, 40f)]      // a broken clock is no record
    [InlineData(null, 0f, 60, -3f, 60, 0f)]
    public void A_result_improves_the_stored_figures_and_never_lowers_them(int? score, float time, int newScore, float newTime, int keptScore, float keptTime)
    {
        var prefs = PreferenceStore.InMemory();
        // A null score leaves both keys unset, and the row's time is then ignored. This is how -25
        // can stand as a first result: there is no stored figure to beat.
        if (score != null)
        {
            prefs.SetInt(BestResults.ScoreKey(3), score.Value);
            prefs.SetFloat(BestResults.TimeKey(3), time);
        }

        // For stored 100 and 60 s against a new 75 and 88.5 s, the score stays 100 and the time
        // rises to 88.5. A NaN time leaves the stored 40 in place while the score still improves
        // to 60, and a first time of -3 is stored as 0.
        BestResults.Record(prefs, 3, newScore, newTime);

        Assert.True(BestResults.Completed(prefs, 3));
        Assert.Equal(keptScore, prefs.GetInt(BestResults.ScoreKey(3)));
        Assert.Equal(keptTime, prefs.GetFloat(BestResults.TimeKey(3)));
        // The neighbouring level must stay untouched, which shows the keys depend on the level
        // number.
        Assert.False(BestResults.Completed(prefs, 4));
    }

    /// <summary>
    /// 0 and 11 lie just outside the levels 1 to 10.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void A_level_outside_the_table_records_nothing(int level)
    {
        var prefs = PreferenceStore.InMemory();

        BestResults.Record(prefs, level, 100, 50f);

        Assert.False(prefs.HasKey(BestResults.ScoreKey(level)));
        Assert.False(prefs.HasKey(BestResults.TimeKey(level)));
    }

    [Fact]
    public void The_new_keys_are_not_the_games_own()
    {
        var ours = Enumerable.Range(1, 10).SelectMany(l => new[] { BestResults.ScoreKey(l), BestResults.TimeKey(l) }).ToList();

        // Ten levels with two keys each give 20, so a smaller distinct count means two of them
        // collide.
        Assert.Equal(20, ours.Distinct().Count());
        Assert.Empty(ours.Intersect(PrefKeys.All));
    }

    [Fact]
    public void A_completed_mission_records_its_score_and_time_left_and_a_failed_one_nothing()
    {
        var won = new GamePlayRig().Modes(button: 1, steering: 0, tilt: 0);
        won.Load(3);
        won.PressPlay();
        won.Seconds(2f);
        won.CompleteByMessages();
        var d = won.Director;
        Assert.Equal(d.gameplayScore, won.Prefs.GetInt(BestResults.ScoreKey(3)));
        // The clock stopped at the arrival, so what is stored is what the player saw.
        Assert.Equal(d.gameTime, won.Prefs.GetFloat(BestResults.TimeKey(3)), 2);
        // The comparison above would also hold if both times were zero; the range rules that out.
        Assert.InRange(won.Prefs.GetFloat(BestResults.TimeKey(3)), 350f, 358.5f);

        // A second rig, read through its own Prefs, so the win above cannot count as a completion
        // here.
        var lost = new GamePlayRig().Modes(button: 1, steering: 0, tilt: 0);
        lost.Load(3);
        lost.PressPlay();
        lost.FailByClock();
        Assert.False(BestResults.Completed(lost.Prefs, 3));
    }

    [Fact]
    public void Every_level_button_shows_its_stops_people_and_clock_and_a_played_one_its_best()
    {
        var f = new FrontendFixture();
        // Stored before the scene opens. With 4 here, level 4 is still locked, as the last
        // assertion checks.
        f.Prefs.SetInt(PrefKeys.LevelCompleted, 4);
        f.Prefs.SetInt(PrefKeys.LevelNumber, 1);
        BestResults.Record(f.Prefs, 2, 100, 86.83f);
        f.Open(LevelSelectionScene.Name);
        f.Get<levelManager>().Next();
        f.Frames(1);

        string Caption(int level) => f.Object($"Level {level} Figures").GetComponent<Text>()!.Content;

        for (int level = 1; level <= 10; level++)
        {
            Assert.True(LevelTable.TryGet(level, out var row));
            var lines = Caption(level).Split('\n');
            Assert.Equal(3, lines.Length);
            // Stops at "pickup" so that singular and plural both match.
            Assert.StartsWith($"{row.PickupParking} pickup", lines[0]);
            Assert.EndsWith($"{TextTyper.PassengersFor(level)} {(level == 1 ? "person" : "people")}", lines[0]);
            // The cast applies before the division and remainder, so fractions of a second are
            // dropped, and 00 pads the seconds: 65.9 gives 1:05.
            Assert.Equal($"{(int)row.GameTime / 60}:{(int)row.GameTime % 60:00} on the clock", lines[1]);
        }
        // 86.83 s is cut to 86, which is one minute and 26 seconds, not rounded up to 27.
        Assert.Equal("best 100 · 1:26 left", Caption(2).Split('\n')[2]);
        Assert.Equal("not yet completed", Caption(1).Split('\n')[2]);
        // Figures for a locked level, and it stays locked.
        Assert.Equal("3 pickups · 5 people", Caption(4).Split('\n')[0]);
        Assert.False(f.ButtonNamed("Level 4 Button").Interactable);
    }
}
