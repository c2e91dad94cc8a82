/*
 * Describes a single-pickup level as data: three passengers go from the terminal's west berth to
 * the fuel dock, with a swimmer circling a guide point on each leg.
 */
namespace HarbourFerry.Game.Content;

/// <summary>Level 4: the first swimmers, one in the basin and one past the breakwater gap, and the fuel dock.</summary>
public static class Level04
{
    /// <summary>
    /// Each swimmer's six points ring a route point at about 5 m: (45, -5) is 5 from (40, -5), and
    /// (42.5, -0.7) is 2.5 across and 4.3 along from it. Moving a route point means moving its loop
    /// too.
    /// </summary>
    public static readonly Level Data = new(
        Number: 4,
        Start: new(0f, 0f, -40f),
        StartHeading: 90f,
        Pickups: new[]
        {
            Berths.TerminalWest.With("Male01", "Male02", "Female_Civilian01"),
        },
        Destination: Berths.FuelDock.Arriving("Male01", "Male02", "Female_Civilian01"),
        Route: new[]
        {
            (40f, -5f),
            Berths.TerminalWest.Lead,
            Berths.TerminalWest.At,
            Berths.BreakwaterGapInside,
            Berths.BreakwaterGapOutside,
            (205f, -40f),
            Berths.FuelDock.Lead,
            Berths.FuelDock.At,
        },
        Swimmers: new[]
        {
            new Swimmer("Swimmer01", new[] { (45.0f, -5.0f), (42.5f, -0.7f), (37.5f, -0.7f), (35.0f, -5.0f), (37.5f, -9.3f), (42.5f, -9.3f) }),
            new Swimmer("Swimmer02", new[] { (210.0f, -40.0f), (207.5f, -35.7f), (202.5f, -35.7f), (200.0f, -40.0f), (202.5f, -44.3f), (207.5f, -44.3f) }),
        })
    {
        ParkingMessage = "Parked! Ease off near swimmers",
    };
}
