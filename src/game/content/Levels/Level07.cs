namespace HarbourFerry.Game.Content;

/// <summary>Level 7: out of the basin mouth to the swimmers off the beach, round the island and north through the bridge gap.</summary>
public static class Level07
{
    public static readonly Level Data = new(
        Number: 7,
        Start: new(0f, 0f, -40f),
        StartHeading: 180f,
        Pickups: new[]
        {
            Berths.IslandSouth.With("Male01", "Female_Civilian01"),
            Berths.FerrySlip.With("Male02"),
            Berths.EastQuay.With("Male03"),
        },
        Destination: Berths.FuelDock.Arriving("Male01", "Female_Civilian01", "Male02"),
        Route: new[]
        {
            Berths.BasinMouth,
            // Swimmers 60 m off the island's west beach: room to come round to one that was missed
            // without running onto the sand.
            (105f, -210f),
            (110f, -252f),
            (175f, -300f),
            Berths.IslandSouth.Lead,
            Berths.IslandSouth.At,
            (345f, -295f),
            Berths.BridgeGapSouth,
            Berths.BridgeGapNorth,
            Berths.FerrySlip.Lead,
            Berths.FerrySlip.At,
            // Backed out of the slip, round the end of its north guide before heading up the quay.
            (375f, -100f),
            Berths.EastQuay.Lead,
            Berths.EastQuay.At,
            (355f, 30f),
            Berths.FuelDock.Lead,
            Berths.FuelDock.At,
        },
        Swimmers: new[]
        {
            new Swimmer("Swimmer01", new[] { (110.0f, -210.0f), (107.5f, -205.7f), (102.5f, -205.7f), (100.0f, -210.0f), (102.5f, -214.3f), (107.5f, -214.3f) }),
            new Swimmer("Swimmer02", new[] { (115.0f, -252.0f), (112.5f, -247.7f), (107.5f, -247.7f), (105.0f, -252.0f), (107.5f, -256.3f), (112.5f, -256.3f) }),
        })
    {
        ParkingMessage = "Parked! Line up early for the gap",
    };
}
