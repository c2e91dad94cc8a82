/*
 * Keeps fixed colours in one place for the mesh builders and the painted pictures to read by name,
 * so the same paint matches from one model to the next. The colours are read while a mesh or
 * picture is built, and the finished result is cached, so they end up baked into it. Many entries
 * serve several models, so check their users before changing a tone. The people's colours are
 * arrays instead, meant to be looked up by number through Pick, which wraps any index into the
 * table.
 */
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// The harbour's shared colours. Meshes are vertex-coloured and lit by the renderer, so these
/// are the sunlit base tones, a little more saturated than life to read at a distance.
/// </summary>
public static class Palette
{
    // Ferry hull
    public static readonly Color HullWhite = new(238, 240, 236);
    /// <summary>
    /// The ferry uses it below the waterline, along the sheerline and on the cabin roof, and the
    /// logo's hull has it too, so the picture stays matched to the model.
    /// </summary>
    public static readonly Color HullNavy = new(28, 44, 84);
    /// <summary>
    /// Paints the ferry's waterline stripe, the same stripe in the logo, and some of the coaster's
    /// containers.
    /// </summary>
    public static readonly Color BootTopRed = new(196, 38, 36);
    public static readonly Color DeckTimber = new(168, 122, 78);
    public static readonly Color CabinWhite = new(246, 246, 240);
    /// <summary>
    /// An opaque colour: panes are laid on solid walls, so nothing is seen through them.
    /// </summary>
    public static readonly Color Window = new(40, 70, 100);
    public static readonly Color WindowFrame = new(60, 64, 72);
    public static readonly Color FunnelRed = new(204, 46, 40);
    /// <summary>
    /// Reaches beyond funnels: the tug's topsides and the helicopter's main and tail rotor blades
    /// use it as well.
    /// </summary>
    public static readonly Color FunnelBlack = new(30, 30, 34);
    public static readonly Color RailSteel = new(210, 214, 218);
    public static readonly Color LifebuoyOrange = new(240, 110, 30);

    // Quays and buildings
    public static readonly Color QuayStone = new(190, 168, 132);
    public static readonly Color QuayStoneDark = new(150, 130, 102);
    public static readonly Color Concrete = new(176, 174, 168);
    public static readonly Color Rock = new(120, 116, 110);
    public static readonly Color RockDark = new(92, 88, 84);
    public static readonly Color Timber = new(132, 92, 58);
    /// <summary>
    /// Doubles as the tug's deck and the base of the ferry's bench.
    /// </summary>
    public static readonly Color TimberDark = new(94, 64, 40);
    public static readonly Color Pile = new(82, 62, 46);
    public static readonly Color Bollard = new(44, 46, 50);
    public static readonly Color RoofTerracotta = new(182, 84, 52);
    public static readonly Color RoofSlate = new(78, 86, 100);
    public static readonly Color RoofMetal = new(132, 144, 150);
    public static readonly Color WallCream = new(236, 222, 188);
    public static readonly Color WallOchre = new(222, 178, 102);
    public static readonly Color WallBlue = new(150, 184, 206);
    public static readonly Color WallRose = new(224, 170, 160);
    public static readonly Color WallBrick = new(160, 82, 62);
    public static readonly Color WarehouseGrey = new(150, 156, 158);
    public static readonly Color Door = new(90, 60, 42);
    public static readonly Color ShutterGreen = new(58, 110, 80);

    // Harbour furniture
    public static readonly Color CraneYellow = new(242, 190, 32);
    /// <summary>
    /// Also colours the helicopter's skids, rotor mast and rotor hub.
    /// </summary>
    public static readonly Color CraneDark = new(60, 60, 62);
    public static readonly Color BuoyRed = new(210, 34, 34);
    public static readonly Color BuoyGreen = new(30, 150, 70);
    public static readonly Color LighthouseWhite = new(246, 246, 246);
    public static readonly Color LighthouseRed = new(200, 30, 36);
    public static readonly Color LanternGlass = new(255, 236, 150);
    public static readonly Color MarkerGlow = new(120, 255, 140);
    public static readonly Color ArrowGlow = new(255, 210, 40);
    public static readonly Color CrateWood = new(188, 140, 80);
    public static readonly Color BarrelBlue = new(40, 90, 160);
    /// <summary>
    /// Shared with the coaster, whose hull below the waterline takes this red.
    /// </summary>
    public static readonly Color TugRed = new(170, 40, 34);
    /// <summary>
    /// Covers the coaster's topsides, sheerline and bridge roof as well as one of its containers.
    /// </summary>
    public static readonly Color CargoGreen = new(46, 96, 76);
    public static readonly Color ContainerBlue = new(40, 90, 150);
    public static readonly Color ContainerOrange = new(214, 112, 40);
    public static readonly Color Tyre = new(34, 34, 36);
    public static readonly Color Foliage = new(64, 128, 60);
    public static readonly Color FoliageDark = new(40, 96, 50);
    public static readonly Color Bark = new(104, 74, 50);
    public static readonly Color HelipadGrey = new(70, 74, 80);
    public static readonly Color MarkingWhite = new(240, 240, 240);
    public static readonly Color MarkingYellow = new(246, 206, 40);
    public static readonly Color HelicopterRed = new(206, 44, 40);
    public static readonly Color HelicopterGlass = new(90, 130, 160);

    // People
    public static readonly Color[] Skin =
    {
        new(246, 208, 176), new(226, 178, 138), new(180, 128, 90), new(120, 80, 56),
    };
    /// <summary>
    /// Four entries, so Pick gives index 5 the second one and index -1 the last. The array is
    /// shared and readonly guards only the reference, so writing to an element changes it for every
    /// reader.
    /// </summary>
    public static readonly Color[] Hair =
    {
        new(40, 30, 24), new(110, 70, 40), new(200, 160, 90), new(80, 80, 84),
    };
    /// <summary>
    /// Eight entries against four for hair, so an index used for both repeats the hair twice before
    /// the clothing comes round. Inserting an entry anywhere but the end shifts the colours that
    /// later indexes give.
    /// </summary>
    public static readonly Color[] Clothing =
    {
        new(40, 80, 150), new(200, 50, 50), new(240, 200, 60), new(60, 140, 90),
        new(230, 230, 226), new(140, 70, 150), new(240, 130, 60), new(70, 70, 80),
    };
    public static readonly Color Trousers = new(50, 60, 90);
    public static readonly Color Shoes = new(36, 30, 28);

    /// <summary>An entry of a colour table, wrapping any index (negative included).</summary>
    public static Color Pick(Color[] table, int index) => table[((index % table.Length) + table.Length) % table.Length];
}
