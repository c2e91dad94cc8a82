using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

public static partial class Meshes
{
    /// <summary>
    /// A harbour launch, 8 m long and 2.8 m beam: orange topsides and a white wheelhouse, so it
    /// reads against the sea from the ferry's camera. Origin at the waterline midships, bow at +z.
    /// </summary>
    public static Mesh Launch => Cached("Launch", BuildLaunch);

    public const float LaunchLength = 8f, LaunchBeam = 2.8f;

    static readonly Color LaunchOrange = new(236, 112, 24);

    /// <summary>How a launch shows on the harbour map.</summary>
    public static readonly Color LaunchMapColour = LaunchOrange;

    static Mesh BuildLaunch()
    {
        var b = new MeshBuilder();
        var h = AddHull(b, new HullStyle(LaunchLength, LaunchBeam, 0.8f, 0.8f, 2.6f, 0.35f, 0.85f,
            Palette.FunnelBlack, Palette.HullWhite, LaunchOrange, LaunchOrange, Palette.Concrete));
        AddRails(b, h, -3.7f, 1.2f, 0.6f, 5, Palette.RailSteel);
        // Wheelhouse a little aft of midships, windows all round.
        const float z0 = -1.6f, z1 = 0.9f, half = 0.95f, deck = 0.8f, top = 2.3f;
        b.AddBox(new Vector3(0f, (deck + top) / 2f, (z0 + z1) / 2f), new Vector3(half * 2f, top - deck, z1 - z0), Palette.CabinWhite);
        for (int i = -1; i <= 1; i++)
            MeshKit.Pane(b, new Vector3(i * 0.6f, 1.85f, z1), Vector3.UnitZ, Vector3.UnitX, 0.5f, 0.5f, Palette.Window);
        foreach (float side in stackalloc[] { 1f, -1f })
            MeshKit.Pane(b, new Vector3(half * side, 1.85f, (z0 + z1) / 2f), Vector3.UnitX * side, Vector3.UnitZ, 1.8f, 0.45f, Palette.Window);
        b.AddBox(new Vector3(0f, top + 0.06f, (z0 + z1) / 2f), new Vector3(half * 2f + 0.3f, 0.12f, z1 - z0 + 0.3f), LaunchOrange);
        // Mast with a lamp, a fender band and a life ring aft.
        MeshKit.Beam(b, new Vector3(0f, top + 0.12f, -0.6f), new Vector3(0f, top + 1.3f, -0.6f), 0.08f, 0.08f, Palette.RailSteel);
        b.AddBox(new Vector3(0f, top + 1.36f, -0.6f), new Vector3(0.16f, 0.14f, 0.16f), Palette.LanternGlass);
        foreach (float side in stackalloc[] { 1f, -1f })
            b.AddBox(new Vector3(side * (LaunchBeam / 2f + 0.02f), 0.55f, -0.4f), new Vector3(0.12f, 0.18f, 4.6f), Palette.Tyre);
        b.AddBox(new Vector3(0f, 1.5f, z0 - 0.04f), new Vector3(0.5f, 0.5f, 0.06f), Palette.LifebuoyOrange);
        return b.Build("Launch");
    }
}
