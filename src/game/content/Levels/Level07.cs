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
            (135f, -215f),
            (135f, -255f),
            (175f, -300f),
            Berths.IslandSouth.Lead,
            Berths.IslandSouth.At,
            (345f, -295f),
            Berths.BridgeGapSouth,
            Berths.BridgeGapNorth,
            Berths.FerrySlip.Lead,
            Berths.FerrySlip.At,
            Berths.EastQuay.Lead,
            Berths.EastQuay.At,
            (355f, 30f),
            Berths.FuelDock.Lead,
            Berths.FuelDock.At,
        },
        Swimmers: new[]
        {
            new Swimmer("Swimmer01", new[] { (140.0f, -215.0f), (137.5f, -210.7f), (132.5f, -210.7f), (130.0f, -215.0f), (132.5f, -219.3f), (137.5f, -219.3f) }),
            new Swimmer("Swimmer02", new[] { (140.0f, -255.0f), (137.5f, -250.7f), (132.5f, -250.7f), (130.0f, -255.0f), (132.5f, -259.3f), (137.5f, -259.3f) }),
        })
    {
        ParkingMessage = "Parked! The bridge gap is narrow, line her up early",
    };
}
