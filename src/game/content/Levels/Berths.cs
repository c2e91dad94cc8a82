using System.Numerics;

namespace HarbourFerry.Game.Content;

/// <summary>
/// The places in the harbour where the ferry can park: the berth the way in lines up on, the
/// ship's place alongside the pier or quay, and the spots its passengers stand on, at the edge
/// beside the ship's middle. A pickup
/// counts the ship in by a box on the water next to those spots that the ship's middle must
/// reach, so wherever it counts every one of them is close enough to jump aboard.
/// </summary>
public static class Berths
{
    /// <summary>Spots lie this far in from the edge of the pier or quay.</summary>
    public const float SpotInset = 0.4f;
    /// <summary>How far out from the edge a pickup's box reaches, ship alongside: the hull's side may lie up to about 4 m off.</summary>
    public const float TriggerDepth = 6f;
    /// <summary>The same, taken bow on: the ship's middle lies half a hull's length out.</summary>
    public const float TriggerDepthAhead = 7.6f;
    /// <summary>The gap between the hull and the edge where a pickup's ship lies, bow on.</summary>
    public const float LieOff = 0.6f;
    /// <summary>The same alongside: a metre off, so a ship coming in on that line does not scrape the quay's corner.</summary>
    public const float LieOffBeside = 1.2f;
    /// <summary>A jumping passenger boards only with the ship's centre this near (the boarding rule).</summary>
    public const float BoardingReach = 10f;
    /// <summary>Kept in hand for the ship drifting while the jump is under way.</summary>
    public const float ReachMargin = 0.5f;
    /// <summary>A deck above the ship's centre, at most (quays stand 1.5 m above the sea).</summary>
    public const float DeckAbove = 1.6f;

    /// <summary>
    /// How far from the farthest spot any point of a pickup's box may lie. A pickup counts the
    /// small trigger at the ship's middle, so the centre is at most half that trigger's diagonal
    /// beyond the box.
    /// </summary>
    public static float TriggerReach
    {
        get
        {
            var middle = ShipAssembly.MiddleSize;
            float reach = BoardingReach - ReachMargin;
            return MathF.Sqrt(reach * reach - DeckAbove * DeckAbove) - 0.5f * MathF.Sqrt(middle.X * middle.X + middle.Z * middle.Z);
        }
    }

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
            // Nobody jumps aboard here: the whole berth counts.
            return dock with { Trigger = null, Lie = default };
        }

        /// <summary>A pickup here with these people on its first spots, counted in by the box beside them.</summary>
        public Dock With(params string[] names)
        {
            if (names.Length > Spots.Length) throw new ArgumentException($"{Name} has room for {Spots.Length} passengers, not {names.Length}");
            var people = new Passenger[names.Length];
            for (int i = 0; i < names.Length; i++) people[i] = new Passenger(names[i], Spots[i].X, Spots[i].Z, Spots[i].Facing);
            var dock = new Dock(X, Z, Heading, people, Length, Width);
            var (ahead, face, middle, spread) = Edge(dock, Spots[..names.Length]);
            float outward = ahead ? TriggerDepthAhead : TriggerDepth;
            float depth = SpotInset + outward;
            float half = MathF.Sqrt(MathF.Max(0f, TriggerReach * TriggerReach - depth * depth)) - spread;
            if (half < 1f) throw new ArgumentException($"{Name}: its passengers stand too far apart for a box beside them to reach them all");
            float strip = face - MathF.Sign(face) * outward / 2f;
            if (ahead)
            {
                // Bow on to the edge ahead, as into a ferry slip's ramp.
                float lie = face - MathF.Sign(face) * (ShipTrialScene.HullSize.Z / 2f + LieOff);
                return dock with { Trigger = new DockBox(middle, strip, 2f * half, outward), Lie = (middle, lie) };
            }
            float beside = face - MathF.Sign(face) * (ShipTrialScene.HullSize.X / 2f + LieOffBeside);
            return dock with { Trigger = new DockBox(strip, middle, outward, 2f * half), Lie = (beside, middle) };
        }

        /// <summary>
        /// The edge the spots stand by, in the dock's axes: whether it lies ahead (the ship comes
        /// bow on) or beside, its offset that way (signed, to the spots' side), the spots' middle
        /// along the edge and how far the outermost spot lies from that middle.
        /// </summary>
        static (bool Ahead, float Face, float Middle, float Spread) Edge(Dock dock, (float X, float Z, float Facing)[] spots)
        {
            var local = Array.ConvertAll(spots, s => dock.ToLocal(s.X, s.Z));
            var mean = Vector2.Zero;
            foreach (var l in local) mean += l / local.Length;
            bool ahead = MathF.Abs(mean.Y) > MathF.Abs(mean.X);
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var l in local)
            {
                float along = ahead ? l.X : l.Y;
                lo = MathF.Min(lo, along);
                hi = MathF.Max(hi, along);
            }
            float off = ahead ? mean.Y : mean.X;
            return (ahead, off - MathF.Sign(off) * SpotInset, (lo + hi) / 2f, (hi - lo) / 2f);
        }

        public (float X, float Z) At => (X, Z);

        /// <summary>A guide point out on the berth's axis, so the route shows which way to come in.</summary>
        public (float X, float Z) Lead => (X - MathF.Sin(Heading * MathF.PI / 180f) * LeadIn, Z - MathF.Cos(Heading * MathF.PI / 180f) * LeadIn);
    }

    // The centres are where the way in lines up; the ship lies nearer the edge, by the spots.

    // Basin.
    public static readonly Berth FishingPier = new("fishing pier", -31f, 110f, 0f,
        new[] { (-37.9f, 110f, 90f), (-37.9f, 110.8f, 90f), (-37.9f, 109.2f, 90f) });
    public static readonly Berth WestPierSouth = new("west pier, south side", -98f, 18f, 270f,
        new[] { (-98f, 24.4f, 180f), (-97.2f, 24.4f, 180f), (-98.8f, 24.4f, 180f) })
    { Ashore = new[] { (-104f, 26.5f), (-124f, 26.5f), (-130f, 34f) } };
    public static readonly Berth WestQuay = new("west quay", -115f, -20f, 0f,
        new[] { (-120.4f, -20f, 90f), (-120.4f, -19.2f, 90f), (-120.4f, -20.8f, 90f) });
    public static readonly Berth TerminalWest = new("terminal pier, west side", 51f, 116f, 0f,
        new[] { (56.4f, 116f, 270f), (56.4f, 115.2f, 270f), (56.4f, 116.8f, 270f) })
    { Ashore = new[] { (59f, 118f), (59f, 132f), (66f, 140f) } };
    public static readonly Berth TerminalEast = new("terminal pier, east side", 67f, 116f, 0f,
        new[] { (61.6f, 116f, 90f), (61.6f, 115.2f, 90f), (61.6f, 116.8f, 90f) });
    public static readonly Berth WestPierNorth = new("west pier, north side", -94f, 35f, 270f,
        new[] { (-94f, 28.6f, 0f), (-94.8f, 28.6f, 0f), (-93.2f, 28.6f, 0f) }, Width: 10f);

    // Outer harbour.
    public static readonly Berth Marina = new("marina berth", 300f, 157f, 0f,
        new[] { (305.15f, 157f, 270f), (305.15f, 157.8f, 270f), (305.15f, 156.2f, 270f) });
    public static readonly Berth MarinaQuay = new("marina quay", 405f, 165f, 90f,
        new[] { (405f, 170.4f, 180f), (404.2f, 170.4f, 180f), (405.8f, 170.4f, 180f) })
    { Ashore = new[] { (405f, 176f), (397f, 186f) } };
    public static readonly Berth FuelDock = new("fuel dock", 398f, 53f, 90f,
        new[] { (398f, 58.4f, 180f), (398.8f, 58.4f, 180f), (397.2f, 58.4f, 180f) })
    { Ashore = new[] { (404f, 60f), (424f, 60f), (432f, 66f) } };
    /// <summary>Taken bow on: the people wait at the head of the slip, by its ramp.</summary>
    public static readonly Berth FerrySlip = new("ferry slip", 410f, -130f, 90f,
        new[] { (420.4f, -130f, 270f), (420.4f, -129.2f, 270f), (420.4f, -130.8f, 270f) })
    { Ashore = new[] { (414f, -122.5f), (424f, -122.5f), (432f, -116f) } };
    public static readonly Berth EastQuay = new("east quay", 415f, 0f, 0f,
        new[] { (420.4f, 0f, 270f), (420.4f, 0.8f, 270f), (420.4f, -0.8f, 270f) });

    // The island.
    public static readonly Berth IslandNorth = new("island quay", 300f, -185f, 270f,
        new[] { (300f, -190.4f, 0f), (299.2f, -190.4f, 0f), (300.8f, -190.4f, 0f) });
    public static readonly Berth IslandSouth = new("island south quay", 265f, -285f, 90f,
        new[] { (265f, -279.6f, 180f), (264.2f, -279.6f, 180f), (265.8f, -279.6f, 180f) });
    /// <summary>The same quay taken bow to the west, for a ship coming from the bridge gap.</summary>
    public static readonly Berth IslandSouthWestward = IslandSouth with { Name = "island south quay, westward", Heading = 270f };
    public static readonly Berth CampJetty = new("camp jetty", 268f, -176f, 180f,
        new[] { (261.6f, -176f, 90f), (261.6f, -176.8f, 90f), (261.6f, -175.2f, 90f) })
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
