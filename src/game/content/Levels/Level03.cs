namespace HarbourFerry.Game.Content;

/// <summary>Level 3: three stops round the basin; the west quay is taken alongside, bow to the north.</summary>
public static class Level03
{
    public static readonly Level Data = new(
        Number: 3,
        Start: new(40f, 0f, -60f),
        StartHeading: 0f,
        Pickups: new[]
        {
            Berths.TerminalEast.With("Male03", "Female_Civilian02"),
            Berths.FishingPier.With("Male04"),
            Berths.WestQuay.With("Male05"),
        },
        Destination: Berths.WestPierSouth.Arriving("Male03", "Female_Civilian02", "Male04"),
        Route: new[]
        {
            Berths.TerminalEast.Lead,
            Berths.TerminalEast.At,
            // South of the red buoy off the north quay, which the straight way to the fishing pier runs onto.
            (20f, 72f),
            Berths.FishingPier.Lead,
            Berths.FishingPier.At,
            (-80f, -50f),
            Berths.WestQuay.Lead,
            Berths.WestQuay.At,
            Berths.WestPierSouth.Lead,
            Berths.WestPierSouth.At,
        },
        Swimmers: System.Array.Empty<Swimmer>())
    {
        ParkingMessage = "Alongside! Keep her still",
    };
}
