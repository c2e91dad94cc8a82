/*
 * Builds the harbour's static meshes: piers, quays, houses, marks, props and trees. The public
 * members are thin entry points that hand a key and a builder delegate to Cached; the ones sized
 * in metres first pass their dimensions through Size. Each private Build method starts its own
 * MeshBuilder, adds boxes and cylinders directly or other shapes through MeshKit, colours them
 * from Palette and finishes with Build. The builders share only read-only tables and constants, so
 * they can run in any order. Sizes are in metres with y up, and the main face or pointing end of a
 * model looks along +z.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

public static partial class Meshes
{
    /// <summary>How far a quay reaches back from its sea face (+z) toward land (−z).</summary>
    public const float QuayDepth = 8f;
    /// <summary>Height of a quay's and a pier's walking surface above the water.</summary>
    public const float QuayTop = 1.5f, PierTop = 1.2f;

    /// <summary>A pickup pier, 4 m wide and 12 m long along z: timber deck on piles with bollards.</summary>
    public static Mesh Pier => Cached("Pier", BuildPier);

    /// <summary>A stone quay wall running along x, its sea face looking along +z.</summary>
    public static Mesh Quay(float length)
    {
        // The result of Size replaces the argument before the key and the lambda use it, so the
        // key and the geometry come from the same number. Building the key from the raw argument
        // would break that match.
        length = Size("Quay length", length, 2f, 200f, 20f);
        return Cached(Key("Quay", length), () => BuildQuay(length));
    }

    /// <summary>A rubble breakwater with a crown wall, running along x; the open sea is on +z.</summary>
    public static Mesh SeaWall(float length)
    {
        length = Size("Sea wall length", length, 2f, 200f, 24f);
        return Cached(Key("SeaWall", length), () => BuildSeaWall(length));
    }

    /// <summary>A gabled shed, w along x, d along z, h to the eaves; the big door faces +z.</summary>
    public static Mesh Warehouse(float width, float depth, float height)
    {
        width = Size("Warehouse width", width, 4f, 60f, 14f);
        depth = Size("Warehouse depth", depth, 4f, 60f, 10f);
        height = Size("Warehouse height", height, 3f, 25f, 7f);
        // All three dimensions change the geometry, so all three are in the key. A new parameter
        // that alters the shape must join them, or two different sheds would ask for the same
        // entry.
        return Cached(Key("Warehouse", width, depth, height), () => BuildWarehouse(width, depth, height));
    }

    /// <summary>A harbour-front house; four shapes, and each further index recolours them. Door faces +z.</summary>
    public static Mesh House(int variant) => Cached(Key("House", variant), () => BuildHouse(variant));

    /// <summary>
    /// Stands on its origin with the door on +z; the tip of the roof is 15.95 m up.
    /// </summary>
    public static Mesh Lighthouse => Cached("Lighthouse", BuildLighthouse);
    /// <summary>
    /// Origin on the ground midway between the feet. The jib reaches 16 m out along +z with its tip
    /// 14 m up, and the hook block hangs down to 6.4 m, so keep that space clear when placing it.
    /// </summary>
    public static Mesh Crane => Cached("Crane", BuildCrane);

    /// <summary>A lateral mark: red can (port) or green cone (starboard); origin at the waterline.</summary>
    public static Mesh Buoy(bool red) => Cached(red ? "BuoyRed" : "BuoyGreen", () => BuildBuoy(red));

    /// <summary>Floating props, origin at their centre.</summary>
    public static Mesh Crate => Cached("Crate", BuildCrate);
    public static Mesh Barrel => Cached("Barrel", BuildBarrel);

    /// <summary>The parking zone: a glowing ring of 3 m radius at the waterline with a downward arrow hovering over it.</summary>
    public static Mesh DockMarker => Cached("DockMarker", BuildDockMarker);

    /// <summary>The guide arrow, 2.4 m long, pointing along +z; origin at its middle.</summary>
    public static Mesh GuideArrow => Cached("GuideArrow", BuildGuideArrow);

    /// <summary>Variant 0 a pine, 1 a round leafy tree (any other index alternates).</summary>
    public static Mesh Tree(int variant) => Cached(Key("Tree", variant & 1), () => BuildTree(variant & 1));

    /// <summary>A 12 m landing pad with its ring and H; the surface is 0.2 m above the origin.</summary>
    public static Mesh Helipad => Cached("Helipad", BuildHelipad);

    /// <summary>
    /// Vector3.Transform treats the point as a row vector, so (x, y, z) comes out as (x, z, y): an
    /// outline drawn in x-y lies flat in x-z and the sweep becomes height. The swap is a mirror
    /// image and would reverse the winding, but MeshKit.Tri chooses the winding from the outward
    /// hint after the points are transformed.
    /// </summary>
    static readonly Matrix4x4 SwapYZ = new(1, 0, 0, 0, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 1);

    static void AddBollard(MeshBuilder b, Vector3 foot)
    {
        // The shaft needs no caps: its foot is at the given point and the wider head, starting at
        // 0.45 m, covers its top.
        b.AddCylinder(foot, 0.16f, 0.13f, 0.45f, 6, Palette.Bollard, caps: false);
        b.AddCylinder(foot + Vector3.UnitY * 0.45f, 0.2f, 0.2f, 0.1f, 6, Palette.Bollard);
    }

    static Mesh BuildPier()
    {
        var b = new MeshBuilder();
        const float w = 4f, len = 12f, top = PierTop;
        // The box is placed by its centre, so half the 0.24 m thickness is taken off to bring the
        // upper face exactly to PierTop.
        b.AddBox(new Vector3(0, top - 0.12f, 0), new Vector3(w, 0.24f, len), Palette.Timber);
        // Dark strips across the deck at z = -5, -3, -1, 1, 3 and 5. With an upward normal, Pane's
        // width runs along x and its height along z, so each strip is 4 m by 0.08 m.
        for (int i = 0; i < 6; i++)
            MeshKit.Pane(b, new Vector3(0, top, -len / 2 + 1f + i * 2f), Vector3.UnitY, Vector3.UnitX, w, 0.08f, Palette.TimberDark);
        foreach (float side in stackalloc[] { 1f, -1f })
        {
            // Five piles a side at z = -5.6, -2.8, 0, 2.8 and 5.6. They rise from -3 to 1.0, which
            // is 0.04 m above the deck's underside at 0.96, so the uncapped tops are hidden in the
            // timber.
            for (int i = 0; i < 5; i++)
                b.AddCylinder(new Vector3(side * (w / 2 - 0.2f), -3f, -len / 2 + 0.4f + i * (len - 0.8f) / 4f), 0.17f, 0.17f, 3f + top - 0.2f, 6, Palette.Pile, caps: false);
            b.AddBox(new Vector3(side * (w / 2 - 0.05f), top + 0.08f, 0), new Vector3(0.12f, 0.16f, len), Palette.TimberDark);
            AddBollard(b, new Vector3(side * (w / 2 - 0.45f), top, len / 2 - 0.8f));
            AddBollard(b, new Vector3(side * (w / 2 - 0.45f), top, -1f));
        }
        // A ladder down to the water at the seaward end.
        foreach (float side in stackalloc[] { 0.3f, -0.3f })
            MeshKit.Beam(b, new Vector3(side, -1f, len / 2 + 0.08f), new Vector3(side, top, len / 2 + 0.08f), 0.06f, 0.06f, Palette.RailSteel);
        // Rungs at y = -0.6, -0.1, 0.4 and 0.9, between rails that run from -1 to the deck. They
        // use the rails' own x and z, so move both together.
        for (int i = 0; i < 4; i++)
            MeshKit.Beam(b, new Vector3(-0.3f, -0.6f + i * 0.5f, len / 2 + 0.08f), new Vector3(0.3f, -0.6f + i * 0.5f, len / 2 + 0.08f), 0.04f, 0.04f, Palette.RailSteel);
        return b.Build("Pier");
    }

    static Mesh BuildQuay(float length)
    {
        var b = new MeshBuilder();
        const float bottom = -3f, top = QuayTop, d = QuayDepth;
        // The origin is on the sea face, as for the land's collider, so the wall is drawn where the hull stops.
        const float face = 0f;
        b.AddBox(new Vector3(0, (bottom + top) / 2, -d / 2), new Vector3(length, top - bottom, d), Palette.QuayStone);
        // Stone courses and block joints on the sea face.
        foreach (float y in stackalloc[] { -0.9f, -0.1f, 0.7f })
            MeshKit.Pane(b, new Vector3(0, y, face), Vector3.UnitZ, Vector3.UnitX, length, 0.07f, Palette.QuayStoneDark);
        int joints = Math.Min(24, (int)(length / 2.2f));
        for (int i = 1; i < joints; i++)
            MeshKit.Pane(b, new Vector3(-length / 2 + i * length / joints, 0.3f, face), Vector3.UnitZ, Vector3.UnitX, 0.07f, 2.4f, Palette.QuayStoneDark);
        b.AddBox(new Vector3(0, top + 0.1f, face - 0.35f), new Vector3(length, 0.2f, 0.7f), Palette.Concrete);
        // The outer Max keeps one post on quays shorter than 8 m, where the division truncates to
        // 0, and so keeps the spacing below from dividing by zero. A 20 m quay gets 2 posts,
        // centred in their halves at x = -5 and 5.
        int posts = Math.Max(1, Math.Min(12, (int)(length / 8f)));
        for (int i = 0; i < posts; i++)
        {
            float x = -length / 2 + (i + 0.5f) * length / posts;
            AddBollard(b, new Vector3(x, top + 0.2f, face - 0.9f));
            // A quarter of the spacing to the side of its bollard, with its back on the sea face
            // and 0.24 m standing out over the water.
            b.AddBox(new Vector3(x + length / posts * 0.25f, 0.5f, face + 0.12f), new Vector3(0.6f, 0.7f, 0.24f), Palette.Tyre);
        }
        return b.Build("Quay");
    }

    static Mesh BuildSeaWall(float length)
    {
        var b = new MeshBuilder();
        // Mound cross-section in (z, y), swept along x.
        MeshKit.Prism(b, stackalloc[] { new Vector2(-5f, -3f), new Vector2(5f, -3f), new Vector2(2f, 1.2f), new Vector2(-2f, 1.2f) },
            -length / 2, length / 2, Palette.Rock, SwapXZ);
        // The crown wall rests on the crest at 1.2 and rises to 2.6, just inside the crest's
        // seaward edge at z = 2. The slab added next fills the landward part behind it.
        b.AddBox(new Vector3(0, 1.9f, 1.4f), new Vector3(length, 1.4f, 1f), Palette.Concrete);
        b.AddBox(new Vector3(0, 1.25f, -0.5f), new Vector3(length, 0.1f, 2.6f), Palette.Concrete);
        // Armour stones on both slopes, placed the same way for the same length.
        var rng = new Rng(0x5EA3A11UL + (ulong)(length * 100));
        // One stone per 1.6 m, held between 2 and 40: a 24 m wall gets 15, and the cap applies
        // from 64 m, after which the stones spread out.
        int stones = Math.Min(40, Math.Max(2, (int)(length / 1.6f)));
        for (int i = 0; i < stones; i++)
        {
            // Even stones go to the sea slope and odd ones to the land slope. The random draws
            // that follow come from one sequence, so adding, removing or reordering a Range call
            // changes the look of existing walls.
            float side = (i & 1) == 0 ? 1f : -1f;
            float x = -length / 2 + (i + 0.5f) * length / stones + rng.Range(-0.3f, 0.3f);
            float z = side * rng.Range(2.3f, 4f);
            // Puts the stone's centre on the mound's slope, which falls from 1.2 at |z| = 2 to -3
            // at |z| = 5, or 1.4 per metre. For |z| = 3 this gives -0.2. Change the outline above
            // and this formula must follow.
            float y = 1.2f - (MathF.Abs(z) - 2f) * 1.4f;
            var size = new Vector3(rng.Range(1f, 1.6f), rng.Range(0.7f, 1.1f), rng.Range(0.9f, 1.4f));
            var rot = MathX.Euler(rng.Range(-20f, 20f), rng.Range(0f, 90f), rng.Range(-20f, 20f));
            b.AddBox(new Vector3(x, y, z), size, (i % 3 == 0) ? Palette.RockDark : Palette.Rock, rot);
        }
        return b.Build("SeaWall");
    }

    static Mesh BuildWarehouse(float w, float d, float h)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, d), Palette.WarehouseGrey);
        // The rise is a quarter of the depth, capped at 3 m from a depth of 12 m, so a deep shed
        // gets a flatter roof.
        MeshKit.GableRoof(b, new Vector3(0, h, 0), w, d, MathF.Min(d * 0.25f, 3f), Palette.RoofMetal, Palette.WarehouseGrey);
        // The roof ridge runs along x, so the big door sits on a long wall.
        float doorW = MathF.Min(w * 0.35f, 6f), doorH = MathF.Min(h * 0.7f, 5f);
        // The door is centred at half its height so that it starts at the ground. Its top, at most
        // 0.7 h, stays under the red band that begins at h - 0.9: for h = 3 both are at 2.1, and
        // taller walls leave a gap.
        MeshKit.Pane(b, new Vector3(0, doorH / 2, d / 2), Vector3.UnitZ, Vector3.UnitX, doorW, doorH, Palette.Door);
        MeshKit.Pane(b, new Vector3(0, h - 0.6f, d / 2), Vector3.UnitZ, Vector3.UnitX, w * 0.8f, 0.6f, Palette.BootTopRed);
        int windows = Math.Min(6, Math.Max(1, (int)(w / 4f)));
        for (int i = 0; i < windows; i++)
        {
            float x = -w / 2 + (i + 0.5f) * w / windows;
            MeshKit.Pane(b, new Vector3(x, h * 0.75f, -d / 2), -Vector3.UnitZ, Vector3.UnitX, 1.2f, 0.8f, Palette.Window);
            // Front windows are skipped where they would meet the door. Half a window is 0.6 m, so
            // the 0.8 margin leaves at least 0.2 m of wall between them. With w = 14 the door is
            // 4.9 m wide and the windows fall at -4.67, 0 and 4.67; the middle one is dropped.
            if (MathF.Abs(x) > doorW / 2 + 0.8f)
                MeshKit.Pane(b, new Vector3(x, h * 0.45f, d / 2), Vector3.UnitZ, Vector3.UnitX, 1.2f, 0.8f, Palette.Window);
        }
        int sideWindows = Math.Min(4, Math.Max(1, (int)(d / 4f)));
        for (int i = 0; i < sideWindows; i++)
        {
            float z = -d / 2 + (i + 0.5f) * d / sideWindows;
            MeshKit.Pane(b, new Vector3(w / 2, h * 0.7f, z), Vector3.UnitX, Vector3.UnitZ, 1f, 0.8f, Palette.Window);
            MeshKit.Pane(b, new Vector3(-w / 2, h * 0.7f, z), -Vector3.UnitX, Vector3.UnitZ, 1f, 0.8f, Palette.Window);
        }
        return b.Build("Warehouse");
    }

    readonly record struct HouseStyle(float W, float D, float StoreyHeight, int Storeys, Color Wall, Color Roof, bool Chimney, bool Shutters);

    /// <summary>
    /// The order matters: BuildHouse picks the entry by variant, and the wall colours here match
    /// the first four of HouseWalls. Adding or moving a style changes which house an existing
    /// variant shows.
    /// </summary>
    static readonly HouseStyle[] HouseStyles =
    {
        new(6f, 5f, 2.7f, 2, Palette.WallCream, Palette.RoofTerracotta, true, false),
        new(4.5f, 6f, 2.6f, 3, Palette.WallBlue, Palette.RoofSlate, false, true),
        new(5f, 4f, 2.8f, 1, Palette.WallRose, Palette.RoofTerracotta, true, false),
        new(8f, 5f, 2.8f, 2, Palette.WallOchre, Palette.RoofSlate, false, true),
    };

    /// <summary>
    /// Indexed by shape plus round, so recolouring starts from the style's own wall colour and
    /// steps on from there.
    /// </summary>
    static readonly Color[] HouseWalls = { Palette.WallCream, Palette.WallBlue, Palette.WallRose, Palette.WallOchre, Palette.WallBrick, Palette.HullWhite };

    static Mesh BuildHouse(int variant)
    {
        // C#'s remainder keeps the sign of the variant, so the length is added and the remainder
        // taken again: -1 gives -1, then 3, a valid index.
        int shape = ((variant % HouseStyles.Length) + HouseStyles.Length) % HouseStyles.Length;
        var s = HouseStyles[shape];
        // Counts full passes through the styles. Variant 5 is shape 1 in round 1: it asks for wall
        // 2 instead of its own blue, and the odd round swaps its slate roof for terracotta. Round
        // 0 keeps the style's own colours.
        int round = variant >= 0 ? variant / HouseStyles.Length : -variant;
        var wall = round == 0 ? s.Wall : Palette.Pick(HouseWalls, shape + round);
        var roof = round % 2 == 1 ? (s.Roof == Palette.RoofSlate ? Palette.RoofTerracotta : Palette.RoofSlate) : s.Roof;
        float h = s.StoreyHeight * s.Storeys;

        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(s.W, h, s.D), wall);
        MeshKit.GableRoof(b, new Vector3(0, h, 0), s.W, s.D, s.D * 0.42f, roof, wall);
        // The four styles give 3, 2, 2 and 4 columns, at least 2 m apart, which leaves room for a
        // window with both shutters, 1.4 m in all.
        int columns = Math.Max(2, (int)(s.W / 1.8f));
        for (int storey = 0; storey < s.Storeys; storey++)
        {
            float y = storey * s.StoreyHeight + s.StoreyHeight * 0.55f;
            for (int c = 0; c < columns; c++)
            {
                float x = -s.W / 2 + (c + 0.5f) * s.W / columns;
                // Integer division puts the door in the middle of three columns but right of
                // centre when the count is even. It replaces only the front window; the back wall
                // keeps its own in that column.
                bool door = storey == 0 && c == columns / 2;
                if (door) MeshKit.Pane(b, new Vector3(x, 1.05f, s.D / 2), Vector3.UnitZ, Vector3.UnitX, 0.95f, 2.1f, Palette.Door);
                else
                {
                    MeshKit.Pane(b, new Vector3(x, y, s.D / 2), Vector3.UnitZ, Vector3.UnitX, 0.8f, 1.0f, Palette.Window);
                    if (s.Shutters)
                    {
                        // Each shutter covers 0.42 to 0.70 m from the window's centre, leaving a
                        // 0.02 m gap beside the pane's 0.4 m half-width, so the two don't overlap
                        // in the same plane.
                        MeshKit.Pane(b, new Vector3(x - 0.56f, y, s.D / 2), Vector3.UnitZ, Vector3.UnitX, 0.28f, 1.0f, Palette.ShutterGreen);
                        MeshKit.Pane(b, new Vector3(x + 0.56f, y, s.D / 2), Vector3.UnitZ, Vector3.UnitX, 0.28f, 1.0f, Palette.ShutterGreen);
                    }
                }
                MeshKit.Pane(b, new Vector3(x, y, -s.D / 2), -Vector3.UnitZ, Vector3.UnitX, 0.8f, 1.0f, Palette.Window);
            }
            MeshKit.Pane(b, new Vector3(s.W / 2, y, 0), Vector3.UnitX, Vector3.UnitZ, 0.8f, 1.0f, Palette.Window);
            MeshKit.Pane(b, new Vector3(-s.W / 2, y, 0), -Vector3.UnitX, Vector3.UnitZ, 0.8f, 1.0f, Palette.Window);
        }
        // The base is sunk into the rear roof slope and the top clears the ridge. For a depth of 5
        // the stack spans 1.05 to 2.45 above the eaves, while the ridge is at 2.1.
        if (s.Chimney) b.AddBox(new Vector3(s.W * 0.3f, h + s.D * 0.35f, -s.D * 0.15f), new Vector3(0.6f, 1.4f, 0.6f), Palette.WallBrick);
        return b.Build("House");
    }

    static Mesh BuildLighthouse()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0, 0), 3f, 2.8f, 1.5f, 6, Palette.QuayStone);
        const int bands = 4;
        const float y0 = 1.5f, y1 = 13.5f, r0 = 1.6f, r1 = 1.1f;
        for (int i = 0; i < bands; i++)
        {
            float a = y0 + (y1 - y0) * i / bands, c = y0 + (y1 - y0) * (i + 1) / bands;
            // Both radii come from the height along the whole tower, so each band ends at the
            // radius where the next begins: 1.6, 1.475, 1.35, 1.225, 1.1. That keeps the taper
            // free of steps and makes caps between bands needless.
            float ra = MathX.Lerp(r0, r1, (a - y0) / (y1 - y0)), rc = MathX.Lerp(r0, r1, (c - y0) / (y1 - y0));
            b.AddCylinder(new Vector3(0, a, 0), ra, rc, c - a, 8, i % 2 == 0 ? Palette.LighthouseWhite : Palette.LighthouseRed, caps: false);
        }
        MeshKit.Pane(b, new Vector3(0, y0 + 1f, r0 - 0.03f), Vector3.UnitZ, Vector3.UnitX, 0.8f, 1.8f, Palette.Door);
        b.AddCylinder(new Vector3(0, y1, 0), 1.75f, 1.75f, 0.25f, 8, Palette.CraneDark);
        MeshKit.TwoSidedTube(b, new Vector3(0, y1 + 0.25f, 0), 1.7f, 0.55f, 8, Palette.CraneDark);
        // Open at both ends, because the gallery deck closes the bottom and the wider roof cone
        // starts exactly at its top, 1.55 m above the tower.
        b.AddCylinder(new Vector3(0, y1 + 0.25f, 0), 0.85f, 0.85f, 1.3f, 8, Palette.LanternGlass, caps: false);
        b.AddCylinder(new Vector3(0, y1 + 1.55f, 0), 1.05f, 0f, 0.9f, 8, Palette.LighthouseRed);
        return b.Build("Lighthouse");
    }

    static Mesh BuildCrane()
    {
        var b = new MeshBuilder();
        var yellow = Palette.CraneYellow;
        const float portal = 6f, gauge = 2.5f;
        foreach (float sx in stackalloc[] { 1f, -1f })
            foreach (float sz in stackalloc[] { 1f, -1f })
            {
                MeshKit.Beam(b, new Vector3(sx * gauge, 0, sz * gauge), new Vector3(sx * 1.2f, portal, sz * 1.2f), 0.35f, 0.35f, yellow);
                b.AddBox(new Vector3(sx * gauge, 0.2f, sz * gauge), new Vector3(0.8f, 0.4f, 1.2f), Palette.CraneDark);
            }
        // The legs lean inward from 2.5 to 1.2, so at 0.6 of the portal height they stand at 1.72.
        // These braces run at x = 1.6 and end at z = 1.7, inside the legs' thickness; a change to
        // the lean must move them too.
        foreach (float sx in stackalloc[] { 1f, -1f })
            MeshKit.Beam(b, new Vector3(sx * 1.6f, portal * 0.6f, -1.7f), new Vector3(sx * 1.6f, portal * 0.6f, 1.7f), 0.25f, 0.25f, yellow);
        b.AddBox(new Vector3(0, portal + 0.2f, 0), new Vector3(3f, 0.4f, 3f), yellow);
        b.AddBox(new Vector3(0, portal + 1.4f, -0.6f), new Vector3(2.2f, 2f, 3.2f), yellow);
        MeshKit.Pane(b, new Vector3(0, portal + 1.6f, 1.0f), Vector3.UnitZ, Vector3.UnitX, 1.6f, 0.8f, Palette.Window);
        // Jib: two chords with struts between them, a counter-jib with its weight behind.
        var foot = new Vector3(0, portal + 2.4f, 0.8f);
        var tip = new Vector3(0, portal + 8f, 16f);
        var lowFoot = new Vector3(0, portal + 1.6f, 1.0f);
        var lowTip = tip - new Vector3(0, 0.9f, 0.3f);
        MeshKit.Beam(b, foot, tip, 0.3f, 0.3f, yellow);
        MeshKit.Beam(b, lowFoot, lowTip, 0.3f, 0.3f, yellow);
        // The lower end of each strut lies half a step nearer the foot than its upper end, which
        // slants the struts. The first joins 1/6 of the upper chord to 1/12 of the lower.
        for (int i = 1; i < 6; i++)
        {
            float t0 = i / 6f, t1 = (i - 0.5f) / 6f;
            MeshKit.Beam(b, Vector3.Lerp(foot, tip, t0), Vector3.Lerp(lowFoot, lowTip, t1), 0.12f, 0.12f, yellow);
        }
        MeshKit.Beam(b, new Vector3(0, portal + 2.4f, -0.4f), new Vector3(0, portal + 3.4f, -4.5f), 0.3f, 0.3f, yellow);
        b.AddBox(new Vector3(0, portal + 3f, -4.6f), new Vector3(1.6f, 1.4f, 1.2f), Palette.Concrete);
        MeshKit.Beam(b, new Vector3(0, portal + 4.4f, -0.2f), tip, 0.06f, 0.06f, Palette.CraneDark);
        // The back stay ends on the counterweight's top face: its centre at 3 plus half its 1.4 m
        // height gives 3.7 above the portal.
        MeshKit.Beam(b, new Vector3(0, portal + 4.4f, -0.2f), new Vector3(0, portal + 3.7f, -4.5f), 0.06f, 0.06f, Palette.CraneDark);
        MeshKit.Beam(b, new Vector3(0, portal + 2.4f, -0.2f), new Vector3(0, portal + 4.5f, -0.2f), 0.25f, 0.25f, yellow);
        // Hoist cable and hook hanging from the tip.
        var hook = tip - new Vector3(0, 7f, 0);
        MeshKit.Beam(b, tip - new Vector3(0, 0.45f, 0), hook, 0.05f, 0.05f, Palette.CraneDark);
        // The block is lowered by half its height so that its top meets the end of the cable.
        b.AddBox(hook - new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.4f), Palette.BootTopRed);
        return b.Build("Crane");
    }

    static Mesh BuildBuoy(bool red)
    {
        var b = new MeshBuilder();
        var c = red ? Palette.BuoyRed : Palette.BuoyGreen;
        b.AddCylinder(new Vector3(0, -0.6f, 0), 0.5f, 0.75f, 0.9f, 8, c);
        b.AddCylinder(new Vector3(0, 0.3f, 0), 0.75f, 0.3f, 0.25f, 8, c);
        // Angles in radians, a third of a turn apart. The legs start at radius 0.45 and height
        // 0.4, where the sloping shoulder is about 0.57 wide, so their feet are hidden inside it.
        foreach (float a in stackalloc[] { 0f, 2.094f, 4.189f })
            MeshKit.Beam(b, new Vector3(MathF.Sin(a) * 0.45f, 0.4f, MathF.Cos(a) * 0.45f), new Vector3(MathF.Sin(a) * 0.12f, 1.7f, MathF.Cos(a) * 0.12f), 0.08f, 0.08f, c);
        // The two marks differ in outline as well as colour: equal radii make a flat-topped can,
        // and a top radius of 0 makes a cone.
        if (red) b.AddCylinder(new Vector3(0, 1.7f, 0), 0.3f, 0.3f, 0.5f, 6, c);
        else b.AddCylinder(new Vector3(0, 1.7f, 0), 0.36f, 0f, 0.6f, 6, c);
        b.AddBox(new Vector3(0, 2.35f, 0), new Vector3(0.14f, 0.18f, 0.14f), Palette.LanternGlass);
        return b.Build(red ? "BuoyRed" : "BuoyGreen");
    }

    static Mesh BuildCrate()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(1f, 1f, 1f), Palette.CrateWood);
        // Framing boards stand proud on every side face.
        foreach (var (n, r) in new[] { (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ) })
        {
            // The boards are placed from the face centre, half a metre out from the origin. The
            // two rails sit 0.4 m above and below it, reaching to 0.47, just inside the crate's
            // edges.
            var up = Vector3.UnitY;
            MeshKit.Pane(b, n * 0.5f + up * 0.4f, n, r, 1f, 0.14f, Palette.TimberDark);
            MeshKit.Pane(b, n * 0.5f - up * 0.4f, n, r, 1f, 0.14f, Palette.TimberDark);
            MeshKit.Pane(b, n * 0.5f, n, r, 0.14f, 1f, Palette.TimberDark);
        }
        return b.Build("Crate");
    }

    static Mesh BuildBarrel()
    {
        var b = new MeshBuilder();
        // Two mirrored halves meet at the origin with the same 0.36 radius, which makes the bulge.
        // The hoops follow each half's slope about 0.02 m outside it, so a change to these radii
        // must be carried over to them.
        b.AddCylinder(new Vector3(0, -0.5f, 0), 0.32f, 0.36f, 0.5f, 8, Palette.BarrelBlue);
        b.AddCylinder(new Vector3(0, 0f, 0), 0.36f, 0.32f, 0.5f, 8, Palette.BarrelBlue);
        b.AddCylinder(new Vector3(0, -0.3f, 0), 0.355f, 0.365f, 0.07f, 8, Palette.CraneDark, caps: false);
        b.AddCylinder(new Vector3(0, 0.23f, 0), 0.365f, 0.355f, 0.07f, 8, Palette.CraneDark, caps: false);
        return b.Build("Barrel");
    }

    static Mesh BuildDockMarker()
    {
        var b = new MeshBuilder();
        MeshKit.TwoSidedTube(b, new Vector3(0, -0.2f, 0), 3f, 0.6f, 20, Palette.MarkerGlow);
        // Lies at the tube's top edge, -0.2 plus 0.6, as a lip 0.2 m to either side of the wall.
        // Both use 20 sides so that their corners line up.
        MeshKit.Annulus(b, new Vector3(0, 0.4f, 0), 2.8f, 3.2f, 20, Palette.MarkerGlow);
        // A downward arrow hovering over the ring's centre.
        var shaft = new Vector3(0, 4.6f, 0);
        b.AddBox(shaft, new Vector3(0.5f, 1.2f, 0.2f), Palette.MarkerGlow);
        // Drawn upright in x-y, so it needs no placing matrix. Its flat edge at 4.0 meets the
        // underside of the shaft, and the tip ends 3 m above the waterline.
        MeshKit.Prism(b, stackalloc[] { new Vector2(-0.7f, 4.0f), new Vector2(0.7f, 4.0f), new Vector2(0f, 3.0f) }, -0.1f, 0.1f, Palette.MarkerGlow);
        return b.Build("DockMarker");
    }

    static Mesh BuildGuideArrow()
    {
        var b = new MeshBuilder();
        // Flat in x-z, pointing along +z: a broad head on a narrow shaft, so tip and tail never look alike.
        MeshKit.Prism(b, stackalloc[] { new Vector2(-0.32f, -1.2f), new Vector2(0.32f, -1.2f), new Vector2(0.32f, 0.1f), new Vector2(-0.32f, 0.1f) },
            -0.09f, 0.09f, Palette.ArrowGlow, SwapYZ);
        // The outline's y becomes z through SwapYZ. The head starts at 0.1 where the shaft ends
        // and is 1.8 m wide against 0.64, with the tip at 1.2 to mirror the tail at -1.2.
        MeshKit.Prism(b, stackalloc[] { new Vector2(-0.9f, 0.1f), new Vector2(0.9f, 0.1f), new Vector2(0f, 1.2f) }, -0.1f, 0.1f, Palette.ArrowGlow, SwapYZ);
        return b.Build("GuideArrow");
    }

    static Mesh BuildTree(int variant)
    {
        var b = new MeshBuilder();
        if (variant == 0)
        {
            b.AddCylinder(Vector3.Zero, 0.22f, 0.16f, 1.6f, 6, Palette.Bark, caps: false);
            // The lower tier starts below the trunk's top at 1.6 and hides its open end. It
            // reaches 3.6 while the upper tier begins at 3.2, so no gap shows between them.
            b.AddCylinder(new Vector3(0, 1.2f, 0), 1.6f, 0.4f, 2.4f, 8, Palette.FoliageDark);
            b.AddCylinder(new Vector3(0, 3.2f, 0), 1.2f, 0f, 2.4f, 8, Palette.FoliageDark);
        }
        else
        {
            b.AddCylinder(Vector3.Zero, 0.24f, 0.18f, 2.2f, 6, Palette.Bark, caps: false);
            // The crown reaches down to 1.8, so the uncapped trunk top at 2.2 is inside it. The
            // smaller lobe is offset to break the symmetry.
            MeshKit.Ellipsoid(b, new Vector3(0, 3.3f, 0), new Vector3(1.7f, 1.5f, 1.7f), 4, 7, Palette.Foliage);
            MeshKit.Ellipsoid(b, new Vector3(0.8f, 2.8f, 0.5f), new Vector3(1f, 0.9f, 1f), 3, 6, Palette.Foliage);
        }
        return b.Build(variant == 0 ? "PineTree" : "RoundTree");
    }

    static Mesh BuildHelipad()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 6f, 6f, 0.2f, 16, Palette.HelipadGrey);
        // Raised 0.01 m above the pad, since Annulus adds no offset of its own and would otherwise
        // share the plane of the surface.
        MeshKit.Annulus(b, new Vector3(0, 0.21f, 0), 4.6f, 5.1f, 16, Palette.MarkingYellow);
        var up = Vector3.UnitY;
        // Pane adds 0.02 along the normal, so 0.19 ends up at 0.21, level with the ring and 0.01
        // above the pad. The crossbar is 1.8 m wide and runs 0.05 m into each upright, which
        // leaves no seam in the H.
        MeshKit.Pane(b, new Vector3(-1.1f, 0.19f, 0), up, Vector3.UnitX, 0.5f, 3.4f, Palette.MarkingWhite);
        MeshKit.Pane(b, new Vector3(1.1f, 0.19f, 0), up, Vector3.UnitX, 0.5f, 3.4f, Palette.MarkingWhite);
        MeshKit.Pane(b, new Vector3(0, 0.19f, 0), up, Vector3.UnitX, 1.8f, 0.5f, Palette.MarkingWhite);
        return b.Build("Helipad");
    }
}
