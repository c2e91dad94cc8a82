/*
 * Holds one level as plain data, built once and shared by callers of Levels.Get(9), which finds it
 * by array slot, not by Number.
 */
namespace HarbourFerry.Game.Content;

/// <summary>Level 9: the terminal, then swimmers scattered across the outer harbour between its docks.</summary>
public static class Level09
{
    /// <summary>
    /// Route points (200, 20) and (335, 95) are the centres of the two swimmers' 5 m loops, so move
    /// a loop and its point together. The destination's trigger spans -15 to 7 m along the slip's
    /// axis.
    /// </summary>
    public static readonly Level Data = new(
        Number: 9,
        Start: new(0f, 0f, -40f),
        StartHeading: 90f,
        Pickups: new[]
        {
            Berths.TerminalEast.With("Male01", "Male02"),
            Berths.Marina.With("Female_Civilian01"),
            Berths.FuelDock.With("Male03"),
        },
        // The box reaches out to the guides' ends, so a bow just inside the slip's mouth counts.
        Destination: Berths.FerrySlip.Arriving("Male01", "Male02", "Female_Civilian01") with { Trigger = new DockBox(0f, -4f, 8f, 22f) },
        Route: new[]
        {
            Berths.TerminalEast.Lead,
            Berths.TerminalEast.At,
            Berths.BreakwaterGapInside,
            Berths.BreakwaterGapOutside,
            (200f, 20f),
            (300f, 110f),
            Berths.Marina.Lead,
            Berths.Marina.At,
            (335f, 95f),
            Berths.FuelDock.Lead,
            Berths.FuelDock.At,
            (360f, -20f),
            Berths.FerrySlipFromNorth,
            Berths.FerrySlip.Lead,
            Berths.FerrySlip.At,
        },
        Swimmers: new[]
        {
            new Swimmer("Swimmer01", new[] { (205.0f, 20.0f), (202.5f, 24.3f), (197.5f, 24.3f), (195.0f, 20.0f), (197.5f, 15.7f), (202.5f, 15.7f) }),
            new Swimmer("Swimmer02", new[] { (340.0f, 95.0f), (337.5f, 99.3f), (332.5f, 99.3f), (330.0f, 95.0f), (332.5f, 90.7f), (337.5f, 90.7f) }),
        })
    {
        // A lap is about 373 m; 257 m lies past the southbound leg and both end turns, so the
        // launch starts northbound near (245, -31). From copies the record, leaving OuterHarbour's
        // Start at 0.
        Traffic = new[] { Launches.OuterHarbour.From(257f) },
        ParkingMessage = "Parked! Throttle off at swimmers",
    };
}
