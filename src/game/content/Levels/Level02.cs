/*
 * Holds one shared Level value that Levels hands out by number; the berths come from Berths, so a
 * change to one there changes this level too.
 */
namespace HarbourFerry.Game.Content;

/// <summary>Level 2: the fishing pier and the west pier, then the terminal's west berth.</summary>
public static class Level02
{
    /// <summary>
    /// Pickups and Route take the docks in the same order, so reordering one means reordering the
    /// other.
    /// </summary>
    public static readonly Level Data = new(
        Number: 2,
        Start: new(0f, 0f, -40f),
        StartHeading: 0f,
        Pickups: new[]
        {
            Berths.FishingPier.With("Male02", "Female_Civilian01"),
            Berths.WestPierSouth.With("Male01"),
        },
        Destination: Berths.TerminalWest.Arriving("Male02", "Female_Civilian01", "Male01"),
        Route: new[]
        {
            Berths.FishingPier.Lead,
            Berths.FishingPier.At,
            Berths.WestPierSouth.Lead,
            Berths.WestPierSouth.At,
            Berths.TerminalWest.Lead,
            Berths.TerminalWest.At,
        },
        Swimmers: System.Array.Empty<Swimmer>())
    {
        ParkingMessage = "Parked! Wait while they board",
    };
}
