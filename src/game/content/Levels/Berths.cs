namespace HarbourFerry.Game.Content;

/// <summary>
/// The places in the harbour where the ferry can park, each with the spots its passengers stand
/// on. A spot is on solid ground within 8 m of the parking zone's centre, so a passenger waiting
/// there is close enough to step aboard once the ship has parked.
/// </summary>
public static class Berths
{
    public sealed record Berth(string Name, float X, float Z, float Heading, (float X, float Z, float Facing)[] Spots, float Length = 14f, float Width = 8f)
    {
        /// <summary>The way from the berth's edge to firm land, which people leaving the ship walk.</summary>
        public (float X, float Z)[] Ashore { get; init; } = System.Array.Empty<(float, float)>();

        /// <summary>A destination here: these people step off onto its spots and walk ashore, the first followed by the camera.</summary>
        public Dock Arriving(params string[] names)
        {
            var dock = With(names);
            for (int i = 0; i < names.Length; i++)
            {
                var spot = dock.Passengers[i];
                // A little apart, so the walkers do not pass through one another.
                float side = (i - (names.Length - 1) / 2f) * 1.2f;
                var path = new List<(float, float)> { (spot.X, spot.Z) };
                foreach (var (ax, az) in Ashore) path.Add((ax + side, az + side * 0.5f));
                dock.Passengers[i] = spot with { Path = path.ToArray(), Followed = i == 0 };
            }
            return dock;
        }

        /// <summary>A dock here with these people on its first spots.</summary>
        public Dock With(params string[] names)
        {
            if (names.Length > Spots.Length) throw new ArgumentException($"{Name} has room for {Spots.Length} passengers, not {names.Length}");
            var people = new Passenger[names.Length];
            for (int i = 0; i < names.Length; i++) people[i] = new Passenger(names[i], Spots[i].X, Spots[i].Z, Spots[i].Facing);
            return new Dock(X, Z, Heading, people, Length, Width);
        }

        public (float X, float Z) At => (X, Z);

        /// <summary>A guide point out on the berth's axis, so the route shows which way to come in.</summary>
        public (float X, float Z) Lead => (X - MathF.Sin(Heading * MathF.PI / 180f) * LeadIn, Z - MathF.Cos(Heading * MathF.PI / 180f) * LeadIn);
    }

    // Basin.
    public static readonly Berth FishingPier = new("fishing pier", -31f, 110f, 0f,
        new[] { (-38.6f, 110f, 90f), (-38.6f, 113f, 90f), (-38.6f, 107f, 90f) });
    public static readonly Berth WestPierSouth = new("west pier, south side", -98f, 18f, 270f,
        new[] { (-98f, 25.2f, 180f), (-94f, 25.2f, 180f), (-102f, 25.2f, 180f) })
    { Ashore = new[] { (-104f, 26.5f), (-124f, 26.5f), (-130f, 34f) } };
    public static readonly Berth WestQuay = new("west quay", -115f, -20f, 0f,
        new[] { (-121.5f, -20f, 90f), (-121.5f, -16f, 90f), (-121.5f, -24f, 90f) });
    public static readonly Berth TerminalWest = new("terminal pier, west side", 51f, 116f, 0f,
        new[] { (57.4f, 116f, 270f), (57.4f, 112f, 270f), (57.4f, 120f, 270f) })
    { Ashore = new[] { (59f, 118f), (59f, 132f), (66f, 140f) } };
    public static readonly Berth TerminalEast = new("terminal pier, east side", 67f, 116f, 0f,
        new[] { (60.6f, 116f, 90f), (60.6f, 112f, 90f), (60.6f, 120f, 90f) });
    public static readonly Berth WestPierNorth = new("west pier, north side", -94f, 35f, 270f,
        new[] { (-93f, 27.8f, 0f), (-97f, 27.8f, 0f), (-90f, 27.8f, 0f) }, Width: 10f);

    // Outer harbour.
    public static readonly Berth Marina = new("marina berth", 300f, 157f, 0f,
        new[] { (305.2f, 157f, 270f), (305.2f, 153f, 270f), (305.2f, 161f, 270f) });
    public static readonly Berth MarinaQuay = new("marina quay", 405f, 165f, 90f,
        new[] { (405f, 171.5f, 180f), (401f, 171.5f, 180f), (409f, 171.5f, 180f) })
    { Ashore = new[] { (405f, 176f), (397f, 186f) } };
    public static readonly Berth FuelDock = new("fuel dock", 398f, 53f, 90f,
        new[] { (398f, 59.2f, 180f), (402f, 59.2f, 180f), (394f, 59.2f, 180f) })
    { Ashore = new[] { (404f, 60f), (424f, 60f), (432f, 66f) } };
    public static readonly Berth FerrySlip = new("ferry slip", 410f, -130f, 90f,
        new[] { (410f, -122.2f, 180f), (410f, -137.8f, 0f), (408f, -122.2f, 180f) })
    { Ashore = new[] { (414f, -122.5f), (424f, -122.5f), (432f, -116f) } };
    public static readonly Berth EastQuay = new("east quay", 415f, 0f, 0f,
        new[] { (421.5f, 0f, 270f), (421.5f, 4f, 270f), (421.5f, -4f, 270f) });

    // The island.
    public static readonly Berth IslandNorth = new("island quay", 300f, -185f, 270f,
        new[] { (300f, -191.5f, 0f), (296f, -191.5f, 0f), (304f, -191.5f, 0f) });
    public static readonly Berth IslandSouth = new("island south quay", 265f, -285f, 90f,
        new[] { (265f, -278.5f, 180f), (261f, -278.5f, 180f), (269f, -278.5f, 180f) });
    /// <summary>The same quay taken bow to the west, for a ship coming from the bridge gap.</summary>
    public static readonly Berth IslandSouthWestward = IslandSouth with { Name = "island south quay, westward", Heading = 270f };
    public static readonly Berth CampJetty = new("camp jetty", 268f, -176f, 180f,
        new[] { (261.5f, -176f, 90f), (261.5f, -180f, 90f), (261.5f, -172f, 90f) })
    { Ashore = new[] { (260f, -180f), (260f, -196f), (246f, -210f) } };

    public static readonly Berth[] All =
    {
        FishingPier, WestPierSouth, WestQuay, TerminalWest, TerminalEast, WestPierNorth,
        Marina, MarinaQuay, FuelDock, FerrySlip, EastQuay, IslandNorth, IslandSouth, IslandSouthWestward, CampJetty,
    };

    /// <summary>How far out on its axis a berth's guide point lies.</summary>
    public const float LeadIn = 45f;

    // Waypoints the routes thread.
    public static readonly (float X, float Z) BreakwaterGapInside = (105f, -80f);
    public static readonly (float X, float Z) BreakwaterGapOutside = (160f, -85f);
    public static readonly (float X, float Z) BridgeGapNorth = (346f, -205f);
    public static readonly (float X, float Z) BridgeGapSouth = (346f, -265f);
    public static readonly (float X, float Z) BasinMouth = (-20f, -138f);
    /// <summary>
    /// North-west of the ferry slip: a ship coming down the east side turns onto the slip's line in
    /// two easy turns from here, instead of one sharp turn just short of the guides.
    /// </summary>
    public static readonly (float X, float Z) FerrySlipFromNorth = (347f, -102f);
}
