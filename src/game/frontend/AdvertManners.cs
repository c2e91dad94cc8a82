using System.Globalization;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>
/// What the house-advert provider asks of the game: is the player under way (no card then), and
/// what a card should say so that it is of use to this game's player.
/// </summary>
public static class AdvertManners
{
    /// <summary>
    /// The level is running (started, no outcome, not paused, clock not frozen) and the ship has
    /// got going: a throttle or rudder press, or more than 0.5 m/s.
    /// </summary>
    public static bool UnderWay(Engine engine)
    {
        var scene = engine.ActiveScene;
        if (scene == null || engine.Time.TimeScale == 0f || gameManager.isgamePause) return false;
        // Asked every frame: the two objects are looked up once per scene, not by a walk each time.
        if (!ReferenceEquals(scene, seenScene))
        {
            seenScene = scene;
            director = null;
            boat = null;
        }
        director ??= scene.Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        if (director is not { } g) return false;
        if (!g.shouldStart || g.gameOver || g.missionCompleted || g.stopTimer) return false;
        boat ??= scene.Find("Player")?.GetComponent<BoatController>();
        if (boat is not { } b) return true;
        return !b.canControl || b.motor != 0f || b.boatSpeed > 5f;
    }

    [ThreadStatic] static Scene? seenScene;
    [ThreadStatic] static gameManager? director;
    [ThreadStatic] static BoatController? boat;

    static int next;

    /// <summary>A card's title and body: the next level's targets, or a control tip; they take turns.</summary>
    public static (string Title, string Body) Card(PreferenceStore prefs, bool isVideo)
    {
        var tips = Tips(prefs);
        int i = next++ % tips.Count;
        return (isVideo ? "Harbour Ferry tip" : "Before you sail", tips[i]);
    }

    public static IReadOnlyList<string> Tips(PreferenceStore prefs)
    {
        var keys = ControlBindings.Current;
        var list = new List<string>();
        int level = Math.Clamp(prefs.GetInt(PrefKeys.LevelNumber), LevelTable.FirstLevel, LevelTable.LastLevel);
        if (LevelTable.TryGet(level, out var row))
        {
            float clock = row.GameTime / Options.ClockRate(prefs);
            list.Add(string.Create(CultureInfo.InvariantCulture,
                $"Level {level}: {row.PickupParking} pickup stop{(row.PickupParking == 1 ? "" : "s")}, then the destination dock, with {row.GameTime:0} seconds on the clock{(clock != row.GameTime ? $" ({clock:0} at your slower game speed)" : "")}."));
        }
        list.Add($"Ahead is {keys.KeysText(GameAction.Ahead)}, astern {keys.KeysText(GameAction.Astern)}; steer with {keys.KeysText(GameAction.Left)} and {keys.KeysText(GameAction.Right)}. Change them under Settings, Controls.");
        list.Add($"{keys.KeysText(GameAction.Pause)} pauses and stops the clock; press it again to sail on. {keys.KeysText(GameAction.ControlsHint)} shows every control during play.");
        // The hull counts only hits above the speed the hull volume takes as one.
        list.Add(string.Create(CultureInfo.InvariantCulture, $"Stay inside a dock for three seconds to take the passengers aboard. A hit at over {collisionDetection.HitSpeed * 10f:0} on the speed readout costs the hull a tenth of its strength; a slower bump costs nothing."));
        list.Add("In tilt mode, hold the right mouse button and move the pointer sideways to steer, as tilting a phone would.");
        return list;
    }
}
