namespace HarbourFerry.Game.Content;

/// <summary>Level 1: one pickup at the west pier, then the ferry terminal on the north quay.</summary>
public static class Level01
{
    public static readonly Level Data = new(
        Number: 1,
        Start: new(0f, 0f, -40f),
        StartHeading: 0f,
        Pickups: new[]
        {
            Berths.WestPierNorth.With("Male01"),
        },
        // The passenger steps onto the terminal pier, walks up it to the quay and on towards the camp.
        Destination: new Dock(68f, 116f, 0f, new[]
        {
            new Passenger("Male01", 64f, 116f, 270f)
            {
                Path = new[] { (61.5f, 116f), (59f, 119f), (59f, 131.5f), (72f, 134.5f), (86f, 138.5f) },
                Followed = true,
            },
        }),
        // Out on the terminal berth's axis first, so the way in does not cut across the terminal pier.
        Route: new[] { Berths.WestPierNorth.At, (68f, 71f), (68f, 116f) },
        Swimmers: System.Array.Empty<Swimmer>());
}
