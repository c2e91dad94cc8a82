namespace HarbourFerry.Game.Content;

/// <summary>Level 10: both sides of the terminal pier, then every part of the outer harbour through both gaps, ending at the island camp by the helicopter pad.</summary>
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
            Berths.IslandSouthWestward.With("Female_Civilian02"),
        },
        Destination: Berths.CampJetty.Arriving("Male01", "Female_Civilian01", "Male02"),
        Route: new[]
        {
            Berths.TerminalEast.Lead,
            Berths.TerminalEast.At,
            (60f, 60f),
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
            Berths.BridgeGapNorth,
            Berths.BridgeGapSouth,
            (330f, -295f),
            Berths.IslandSouthWestward.Lead,
            Berths.IslandSouthWestward.At,
            (240f, -298f),
            (158f, -286f),
            (150f, -205f),
            (205f, -150f),
            // North-west of the camp jetty, so the way in turns down onto the jetty's line instead
            // of running past its head and coming back round.
            (235f, -105f),
            Berths.CampJetty.Lead,
            Berths.CampJetty.At,
        },
        Swimmers: System.Array.Empty<Swimmer>())
    {
        ParkingMessage = "Parked! The camp is waiting",
    };
}
