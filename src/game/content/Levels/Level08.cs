namespace HarbourFerry.Game.Content;

/// <summary>Level 8: the long tour, from the terminal round the basin, out to the island and back to the marina.</summary>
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
            Berths.CampJetty.With("Male03"),
            Berths.FerrySlip.With("Male04"),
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
            (268f, -135f),
            Berths.CampJetty.Lead,
            Berths.CampJetty.At,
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
        Swimmers: System.Array.Empty<Swimmer>())
    {
        ParkingMessage = "Parked! A long way still to go",
    };
}
