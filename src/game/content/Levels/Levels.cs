namespace HarbourFerry.Game.Content;

/// <summary>The ten levels by number; a level still to be designed is null and loads as an empty group.</summary>
public static class Levels
{
    public const int Count = 10;

    static readonly Level?[] all =
    {
        Level01.Data, Level02.Data, Level03.Data, Level04.Data, Level05.Data,
        Level06.Data, Level07.Data, Level08.Data, Level09.Data, Level10.Data,
    };

    /// <summary>The level with this number (1 to 10), or null.</summary>
    public static Level? Get(int number) => number >= 1 && number <= Count ? all[number - 1] : null;
}
