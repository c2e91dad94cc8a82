namespace HarbourFerry.Game.Content;

/// <summary>Level 6: five docks from the marina to the island, parking at the camp jetty.</summary>
public static class Level06
{
    public static readonly Level Data = new(
        Number: 6,
        Start: new(150f, 0f, -85f),
        StartHeading: 45f,
        Pickups: new[]
        {
            Berths.Marina.With("Male01"),
            Berths.MarinaQuay.With("Female_Civilian01"),
            Berths.FuelDock.With("Male02"),
            Berths.FerrySlip.With("Male03"),
            Berths.IslandNorth.With("Female_Civilian02"),
        },
        Destination: Berths.CampJetty.Arriving("Male01", "Female_Civilian01", "Male02"),
        Route: new[]
        {
            (300f, 110f),
            Berths.Marina.Lead,
            Berths.Marina.At,
            (355f, 130f),
            Berths.MarinaQuay.Lead,
            Berths.MarinaQuay.At,
            (310f, 80f),
            Berths.FuelDock.Lead,
            Berths.FuelDock.At,
            (360f, -20f),
            Berths.FerrySlipFromNorth,
            Berths.FerrySlip.Lead,
            Berths.FerrySlip.At,
            // South first, then west onto the island quay's line well clear of the island's corner,
            // instead of a right-angle turn onto the line just short of it.
            (385f, -170f),
            Berths.IslandNorth.Lead,
            Berths.IslandNorth.At,
            (268f, -135f),
            Berths.CampJetty.Lead,
            Berths.CampJetty.At,
        },
        Swimmers: System.Array.Empty<Swimmer>())
    {
        Traffic = new[] { Launches.OuterHarbour },
        ParkingMessage = "Parked! Five docks today",
    };
}
