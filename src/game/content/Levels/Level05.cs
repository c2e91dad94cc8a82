/*
 * Describes the level as data: four pickups put five passengers aboard, and the first three to
 * board are the ones listed as arriving.
 */
namespace HarbourFerry.Game.Content;

/// <summary>Level 5: the outer harbour's east quays and the marina, ending in the ferry slip.</summary>
public static class Level05
{
    /// <summary>
    /// Route keeps the pickup order, with each berth's Lead before its At and loose points in
    /// between to shape the turns. The ferry slip has one more point, FerrySlipFromNorth, ahead of
    /// its Lead, as the route reaches it from (370, -20).
    /// </summary>
    public static readonly Level Data = new(
        Number: 5,
        Start: new(340f, 0f, -100f),
        StartHeading: 30f,
        Pickups: new[]
        {
            Berths.EastQuay.With("Male03"),
            Berths.FuelDock.With("Female_Civilian02"),
            Berths.Marina.With("Male04", "Male05"),
            Berths.MarinaQuay.With("Female_Civilian01"),
        },
        Destination: Berths.FerrySlip.Arriving("Male03", "Female_Civilian02", "Male04"),
        Route: new[]
        {
            Berths.EastQuay.Lead,
            Berths.EastQuay.At,
            (360f, 30f),
            Berths.FuelDock.Lead,
            Berths.FuelDock.At,
            (300f, 110f),
            Berths.Marina.Lead,
            Berths.Marina.At,
            (355f, 130f),
            Berths.MarinaQuay.Lead,
            Berths.MarinaQuay.At,
            (370f, -20f),
            Berths.FerrySlipFromNorth,
            Berths.FerrySlip.Lead,
            Berths.FerrySlip.At,
        },
        Swimmers: System.Array.Empty<Swimmer>())
    {
        ParkingMessage = "Parked! Back out past the fingers",
    };
}
