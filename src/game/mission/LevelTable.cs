namespace HarbourFerry.Game.Mission;

/// <summary>What one level asks of the player.</summary>
public readonly record struct LevelTargets(int PickupParking, int FinalParking, float GameTime);

/// <summary>The targets of the ten levels; pickups count stops, not passengers.</summary>
public static class LevelTable
{
    public const int FirstLevel = 1;
    public const int LastLevel = 10;

    static readonly LevelTargets[] rows =
    [
        new(1, 1, 200f),
        new(2, 1, 360f),
        new(3, 1, 360f),
        new(3, 1, 400f),
        new(4, 1, 420f),
        new(5, 1, 500f),
        new(5, 1, 500f),
        new(5, 1, 560f),
        new(5, 1, 560f),
        new(5, 1, 560f),
    ];

    public static bool Contains(int level) => level >= FirstLevel && level <= LastLevel;

    /// <summary>The row of a level; false for a level outside 1 to 10, which keeps the scene's values.</summary>
    public static bool TryGet(int level, out LevelTargets targets)
    {
        if (!Contains(level)) { targets = default; return false; }
        targets = rows[level - 1];
        return true;
    }
}
