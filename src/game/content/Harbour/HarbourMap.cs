namespace HarbourFerry.Game.Content;

public enum PieceKind
{
    /// <summary>A stretch of land with a stone quay face; solid, tagged "Wall". Variant is its <see cref="QuayFace"/>.</summary>
    Land,
    /// <summary>A rubble-and-block sea wall standing in the water; solid, "Wall".</summary>
    Breakwater,
    /// <summary>A timber pier on piles; solid, "Wall".</summary>
    Pier,
    Warehouse,
    House,
    Terminal,
    Lighthouse,
    /// <summary>A dockside crane on the quay; its base is "Metal".</summary>
    Crane,
    /// <summary>A moored cargo boat or tug; solid, "Metal".</summary>
    MooredHull,
    /// <summary>A channel buoy; solid, "Metal". Size.X &lt; 0 marks a green one.</summary>
    Buoy,
    Tree,
    Containers,
    /// <summary>A low sandy shore; solid, "Wall", with no quay face.</summary>
    Beach,
    /// <summary>A road deck spanning a gap high above the water; drawn only, the ship passes under it.</summary>
    Bridge,
    /// <summary>A tent of the island camp; Variant picks its colour.</summary>
    Tent,
    Helipad,
    /// <summary>Fuel pumps on a pier; drawn only.</summary>
    FuelPumps,
    /// <summary>The ramp of a ferry slip resting on the quay; drawn only.</summary>
    Linkspan,
}

/// <summary>Which edge of a land piece carries the stone quay; the default is the long edge that faced the first basin.</summary>
public enum QuayFace { Default, West, North, South, East }

/// <summary>
/// One piece of the harbour: centre (x, z) in metres on the water plane, heading in degrees
/// (0 faces +z), and its footprint width (x), height and depth (z) before turning.
/// </summary>
public sealed record Piece(PieceKind Kind, float X, float Z, float Heading = 0f, float W = 0f, float H = 0f, float D = 0f, int Variant = 0);

/// <summary>
/// The one harbour every level is played in. Sea level is y = 0, quays stand 1.5 m above it.
/// North is +z. The basin is closed by land to the north and west and by a breakwater to the
/// east; the open sea lies to the south.
/// </summary>
public static class HarbourMap
{
    public const float QuayHeight = 1.5f;
    public const float BasinHalfSize = 140f;

    public static readonly Piece[] Pieces =
    {
        // Land and quay faces.
        new(PieceKind.Land, 0f, 190f, 0f, 460f, QuayHeight, 120f),          // north land, quay face at z = 130
        new(PieceKind.Land, -180f, 25f, 0f, 120f, QuayHeight, 250f),        // west land, quay face at x = -120
        new(PieceKind.Breakwater, 130f, 40f, 0f, 12f, 3f, 190f),            // east breakwater, x 124..136, z -55..135
        new(PieceKind.Breakwater, -95f, -115f, 0f, 50f, 3f, 12f),           // south-west spur

        // Piers.
        new(PieceKind.Pier, -104f, 26.5f, 0f, 32f, QuayHeight, 5f),         // west pier, x -120..-88
        new(PieceKind.Pier, 59f, 117f, 0f, 6f, QuayHeight, 26f),            // terminal pier, z 104..130
        new(PieceKind.Pier, -40f, 114f, 0f, 5f, QuayHeight, 32f),           // fishing pier off the north quay

        // North quay buildings.
        new(PieceKind.Terminal, 62f, 146f, 180f, 34f, 9f, 16f),
        new(PieceKind.Warehouse, -10f, 152f, 0f, 30f, 10f, 18f),
        new(PieceKind.Warehouse, -70f, 156f, 0f, 36f, 12f, 20f, 1),
        new(PieceKind.Warehouse, 110f, 158f, 0f, 26f, 9f, 18f, 2),
        new(PieceKind.Containers, 18f, 140f, 0f, 12f, 5f, 6f),
        new(PieceKind.Containers, -100f, 140f, 90f, 12f, 5f, 6f, 1),
        new(PieceKind.Crane, -28f, 136f, 180f, 0f, 22f, 0f),
        new(PieceKind.Crane, 24f, 134f, 180f, 0f, 20f, 0f, 1),

        // West side town.
        new(PieceKind.House, -135f, 70f, 90f, 10f, 7f, 9f, 0),
        new(PieceKind.House, -138f, 88f, 90f, 9f, 9f, 10f, 1),
        new(PieceKind.House, -136f, 106f, 90f, 11f, 8f, 9f, 2),
        new(PieceKind.House, -150f, 50f, 90f, 10f, 6f, 10f, 3),
        new(PieceKind.House, -134f, 0f, 90f, 10f, 7f, 9f, 4),
        new(PieceKind.House, -137f, -20f, 90f, 9f, 8f, 10f, 5),
        new(PieceKind.House, -160f, 80f, 90f, 12f, 10f, 10f, 6),
        new(PieceKind.House, -162f, 10f, 90f, 10f, 7f, 10f, 7),
        new(PieceKind.Tree, -128f, 40f), new(PieceKind.Tree, -129f, 54f, Variant: 1), new(PieceKind.Tree, -150f, 120f),
        new(PieceKind.Tree, -128f, -40f, Variant: 1), new(PieceKind.Tree, -170f, -60f), new(PieceKind.Tree, 150f, 142f, Variant: 1),

        // The lighthouse at the breakwater's head.
        new(PieceKind.Lighthouse, 130f, -62f, 0f, 0f, 16f, 0f),

        // Moored hulls along the quays.
        new(PieceKind.MooredHull, -80f, 122f, 90f, 5f, 3f, 18f),
        new(PieceKind.MooredHull, 10f, 123f, 90f, 4f, 3f, 12f, 1),
        new(PieceKind.MooredHull, -113f, 80f, 0f, 4f, 3f, 12f, 1),
        new(PieceKind.MooredHull, 117f, 60f, 0f, 5f, 3f, 16f),

        // Buoys marking the basin and the channel.
        new(PieceKind.Buoy, 10f, 95f), new(PieceKind.Buoy, -35f, -5f, W: -1f), new(PieceKind.Buoy, 85f, 80f),
        new(PieceKind.Buoy, -60f, -20f, W: -1f), new(PieceKind.Buoy, 20f, -100f), new(PieceKind.Buoy, -20f, -100f, W: -1f),
        new(PieceKind.Buoy, 60f, -70f), new(PieceKind.Buoy, -75f, 90f, W: -1f),

        // Everything below lies beyond the level-1 basin. Where two solids meet, one reaches
        // 20 m or more into the other, so a hull touching the joint is pushed back to open water
        // by a long face instead of into the land by a buried one.

        // The south mole: its head and the lighthouse make the breakwater gap (x 124..136, z -109..-65).
        new(PieceKind.Breakwater, 100f, -115f, 0f, 160f, 3f, 12f),                // x 20..180, z -121..-109

        // The marina on the outer harbour's north shore: quay face at z = 170, four finger piers.
        new(PieceKind.Land, 320f, 235f, 0f, 240f, QuayHeight, 130f),              // x 200..440, z 170..300
        // Berths 21.5 m clear: a ship jammed across one still has room to back out.
        new(PieceKind.Pier, 258f, 172f, 0f, 2.5f, QuayHeight, 50f),               // fingers: z 147..197
        new(PieceKind.Pier, 282f, 172f, 0f, 2.5f, QuayHeight, 50f),
        new(PieceKind.Pier, 306f, 172f, 0f, 2.5f, QuayHeight, 50f),
        new(PieceKind.Pier, 330f, 172f, 0f, 2.5f, QuayHeight, 50f),
        new(PieceKind.MooredHull, 270f, 161f, 0f, 4f, 3f, 12f, 1),                // boats in two berths
        new(PieceKind.MooredHull, 318f, 161f, 0f, 4f, 3f, 12f, 1),
        new(PieceKind.House, 270f, 186f, 0f, 10f, 7f, 9f, 2),
        new(PieceKind.House, 318f, 188f, 0f, 10f, 7f, 9f, 5),
        new(PieceKind.Warehouse, 365f, 192f, 0f, 30f, 8f, 14f, 1),
        new(PieceKind.Tree, 240f, 184f), new(PieceKind.Tree, 342f, 182f, Variant: 1),

        // The east headland: quay face at x = 420 from z -280 to 170, fuel dock and ferry slip.
        new(PieceKind.Land, 490f, 10f, 0f, 140f, QuayHeight, 580f, (int)QuayFace.West), // x 420..560, z -280..300
        new(PieceKind.Pier, 415f, 60f, 0f, 50f, QuayHeight, 4f),                  // fuel pier: x 390..440, z 58..62
        new(PieceKind.FuelPumps, 412f, 60f, 0f),
        new(PieceKind.Pier, 417.5f, -137.5f, 0f, 45f, QuayHeight, 3f),            // slip guides: x 395..440, 12 m apart
        new(PieceKind.Pier, 417.5f, -122.5f, 0f, 45f, QuayHeight, 3f),
        new(PieceKind.Linkspan, 424f, -130f, 90f, 12f, 0f, 10f),
        new(PieceKind.Terminal, 450f, -130f, 90f, 30f, 8f, 14f),
        new(PieceKind.Warehouse, 445f, 30f, 90f, 24f, 8f, 16f, 2),
        new(PieceKind.Containers, 440f, 100f, 0f, 12f, 5f, 6f, 2),
        new(PieceKind.House, 440f, -60f, 270f, 10f, 7f, 9f, 1),
        new(PieceKind.House, 444f, -180f, 270f, 9f, 8f, 10f, 3),
        new(PieceKind.Tree, 432f, -90f, Variant: 1), new(PieceKind.Tree, 436f, -200f),

        // The island with the camp and the helicopter pad, joined to the headland by a causeway
        // whose bridge leaves a 32 m gap (x 330..362) to be threaded.
        new(PieceKind.Land, 265f, -235f, 0f, 130f, QuayHeight, 90f, (int)QuayFace.North), // x 200..330, z -280..-190
        new(PieceKind.Beach, 195f, -235f, 0f, 50f, 0.6f, 70f),                    // x 170..220, z -270..-200
        new(PieceKind.Pier, 260f, -190f, 0f, 4f, QuayHeight, 44f),                // camp jetty: z -212..-168
        new(PieceKind.Breakwater, 401f, -235f, 0f, 78f, 3f, 12f),                 // causeway: x 362..440
        new(PieceKind.Bridge, 346f, -235f, 90f, 12f, 10f, 44f),                   // deck over x 324..368
        new(PieceKind.Helipad, 300f, -245f),
        new(PieceKind.Tent, 235f, -215f, 20f, Variant: 0), new(PieceKind.Tent, 248f, -228f, 340f, Variant: 1),
        new(PieceKind.Tent, 226f, -236f, 60f, Variant: 2),
        new(PieceKind.Tree, 215f, -262f), new(PieceKind.Tree, 272f, -262f, Variant: 1), new(PieceKind.Tree, 318f, -205f),

        // Buoys leading to the breakwater gap, the bridge gap and across the outer harbour.
        new(PieceKind.Buoy, 112f, -98f, W: -1f), new(PieceKind.Buoy, 148f, -72f),
        new(PieceKind.Buoy, 358f, -208f, W: -1f), new(PieceKind.Buoy, 334f, -262f),
        new(PieceKind.Buoy, 250f, 110f), new(PieceKind.Buoy, 300f, -60f, W: -1f),
    };

    /// <summary>Loops that floating crates and barrels drift along.</summary>
    public static readonly (float X, float Z)[][] DriftLoops =
    {
        new[] { (-30f, 20f), (-10f, 30f), (-20f, 45f), (-40f, 35f) },
        new[] { (70f, 20f), (90f, 30f), (95f, 10f), (75f, 0f) },
        new[] { (-60f, 70f), (-45f, 80f), (-55f, 95f) },
    };
}
