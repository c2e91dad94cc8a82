/*
 * Builds an origin-centred box in the side colour and rests a 0.04-thick slab on it in the top
 * colour, making the height size.Y + 0.04.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Plain blocks for the trial's quay and obstacles.</summary>
public static class ShipTrialMeshes
{
    public static Mesh Block(string name, Vector3 size, Color top, Color side)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, side);
        b.AddBox(new Vector3(0, size.Y / 2f + 0.02f, 0), new Vector3(size.X, 0.04f, size.Z), top);
        return b.Build(name);
    }
}
