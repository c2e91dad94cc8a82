namespace HarbourFerry.Game.Content;

/// <summary>Level 8: the long tour, from the terminal round the basin, out past a swimmer off the island to the ferry slip and back to the marina.</summary>
public static class Level08
{
    public static readonly Level Data = new(
        Number: 8,
        Start: new(52f, 0f, 80f),
        StartHeading: 270f,
        Pickups: new[]
        {
            Berths.FishingPier.With("Male01", "Female_Civilian01"),
            Berths.WestQuay.With("Male02"),
            Berths.FerrySlip.With("Male03"),
            Berths.Marina.With("Female_Civilian02"),
        },
        Destination: Berths.MarinaQuay.Arriving("Male01", "Female_Civilian01", "Male02"),
        Route: new[]
        {
            // Round to the south of the pier's axis first: turned onto it straight from the east
            // a ship swings wide to the west of the line and onto the pier's end.
            (-20f, 40f),
            Berths.FishingPier.Lead,
            Berths.FishingPier.At,
            (-80f, -50f),
            Berths.WestQuay.Lead,
            Berths.WestQuay.At,
            Berths.BasinMouth,
            // Half way between the breakwater and the island: room to come round to her if missed.
            (160f, -152f),
            (360f, -120f),
            Berths.FerrySlip.Lead,
            Berths.FerrySlip.At,
            (300f, 110f),
            Berths.Marina.Lead,
            Berths.Marina.At,
            (355f, 130f),
            Berths.MarinaQuay.Lead,
            Berths.MarinaQuay.At,
        },
        Swimmers: new[]
        {
            new Swimmer("Swimmer01", new[] { (165.0f, -152.0f), (162.5f, -147.7f), (157.5f, -147.7f), (155.0f, -152.0f), (157.5f, -156.3f), (162.5f, -156.3f) }),
        })
    {
        ParkingMessage = "Parked! A long way still to go",
    };
}
