namespace HarbourFerry.Game.Content;

/// <summary>Level 10: both sides of the terminal pier, out through the breakwater gap to the marina, the ferry slip and the island quay, ending at the island camp by the helicopter pad.</summary>
public static class Level10
{
    public static readonly Level Data = new(
        Number: 10,
        Start: new(0f, 0f, -40f),
        StartHeading: 0f,
        Pickups: new[]
        {
            Berths.TerminalEast.With("Male01"),
            Berths.TerminalWest.With("Female_Civilian01", "Male02"),
            Berths.Marina.With("Male03"),
            Berths.FerrySlip.With("Male04"),
            Berths.IslandNorth.With("Female_Civilian02"),
        },
        Destination: Berths.CampJetty.Arriving("Male01", "Female_Civilian01", "Male02"),
        Route: new[]
        {
            // Well south of each terminal berth's lead, so the ship comes up onto the berth's line
            // nearly straight instead of cutting across it onto the pier's head.
            (66f, 40f),
            Berths.TerminalEast.Lead,
            Berths.TerminalEast.At,
            (60f, 60f),
            (48f, 40f),
            Berths.TerminalWest.Lead,
            Berths.TerminalWest.At,
            Berths.BreakwaterGapInside,
            Berths.BreakwaterGapOutside,
            (300f, 110f),
            Berths.Marina.Lead,
            Berths.Marina.At,
            (370f, -20f),
            Berths.FerrySlipFromNorth,
            Berths.FerrySlip.Lead,
            Berths.FerrySlip.At,
            // South first, then west onto the island quay's line well clear of the island's corner.
            (385f, -170f),
            Berths.IslandNorth.Lead,
            Berths.IslandNorth.At,
            (268f, -135f),
            Berths.CampJetty.Lead,
            Berths.CampJetty.At,
        },
        Swimmers: System.Array.Empty<Swimmer>())
    {
        ParkingMessage = "Parked! All aboard for the camp",
    };
}
