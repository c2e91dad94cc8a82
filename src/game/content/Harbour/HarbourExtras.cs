/*
 * Turns single map pieces of six kinds into static scene objects. Add works out a piece's place
 * and turn, and the matching case creates the object and hangs a mesh on it; only the beach also
 * gets a collider. Apart from the helipad's, the meshes come from the Build methods by way of
 * Cached, which keeps them in one static table so that pieces with the same key share a mesh. The
 * builders work in local coordinates around the piece's centre.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>The pieces of the outer harbour and the island that the first basin did not have.</summary>
static class HarbourExtras
{
    static readonly Color Sand = new(222, 204, 160);
    static readonly Color WetSand = new(190, 170, 128);
    static readonly Color Asphalt = new(70, 72, 76);
    static readonly Color GirderRed = new(176, 60, 48);
    static readonly Color[] Canvas = { new(214, 120, 50), new(70, 120, 170), new(200, 190, 120) };

    /// <summary>
    /// A kind with no case here adds nothing and raises no error.
    /// </summary>
    public static void Add(Scene scene, SceneObject root, Piece p)
    {
        var rot = MathX.Euler(0f, p.Heading, 0f);
        var pos = new Vector3(p.X, 0f, p.Z);
        // For pieces standing on the quay. The beach, bridge and linkspan builders count their
        // heights from the water, so they take pos; onQuay would raise them 1.5 m too far.
        var onQuay = pos + Vector3.UnitY * HarbourMap.QuayHeight;
        switch (p.Kind)
        {
            case PieceKind.Beach:
            {
                var beach = HarbourBuilder.Static(scene, root, "Beach", pos, rot, "Wall");
                HarbourBuilder.Mesh(beach, Cached($"Beach {p.W}x{p.D}", () => BuildBeach(p.W, p.H, p.D)));
                // The box is 8 m deep with its top at H: for H = 0.6 it spans y -7.4 to 0.6. It
                // covers W by D only, so the wet fringe drawn 1.5 m beyond each side is not solid.
                HarbourBuilder.Solid(beach, new Vector3(0f, p.H - 4f, 0f), new Vector3(p.W, 8f, p.D), wall: true);
                break;
            }
            case PieceKind.Bridge:
                HarbourBuilder.Mesh(HarbourBuilder.Static(scene, root, "Bridge", pos, rot, null), Cached($"Bridge {p.W}x{p.H}x{p.D}", () => BuildBridge(p.W, p.H, p.D)));
                break;
            case PieceKind.Tent:
                HarbourBuilder.Mesh(HarbourBuilder.Static(scene, root, "Tent", onQuay, rot, null), Cached($"Tent {p.Variant % Canvas.Length}", () => BuildTent(Canvas[p.Variant % Canvas.Length])));
                break;
            case PieceKind.Helipad:
                // Lifted 2 cm so the pad does not lie in the same plane as the quay top and
                // flicker.
                HarbourBuilder.Mesh(HarbourBuilder.Static(scene, root, "Helipad", onQuay + Vector3.UnitY * 0.02f, rot, null), Meshes.Helipad);
                break;
            case PieceKind.FuelPumps:
                HarbourBuilder.Mesh(HarbourBuilder.Static(scene, root, "Fuel Pumps", onQuay, rot, null), Cached("FuelPumps", BuildFuelPumps));
                break;
            case PieceKind.Linkspan:
                // Here W is the ramp's length along local z and D its width across.
                HarbourBuilder.Mesh(HarbourBuilder.Static(scene, root, "Linkspan", pos, rot, null), Cached($"Linkspan {p.W}x{p.D}", () => BuildLinkspan(p.W, p.D)));
                break;
        }
    }

    static readonly Dictionary<string, Mesh> cache = new();

    /// <summary>
    /// Runs make only when the key is new, so a builder's arguments count only the first time. The
    /// lock is held while building, which keeps two threads from making the same mesh twice or
    /// corrupting the dictionary.
    /// </summary>
    static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    static Mesh BuildBeach(float w, float h, float d)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, h - 3f, 0f), new Vector3(w, 6f, d), Sand);
        // A wet fringe a little proud of the water so the shore line reads from the ship.
        b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(w + 3f, 0.3f, d + 3f), WetSand);
        return b.Build("Beach");
    }

    /// <summary>A road deck of length d along z at height h, on two pylons at its ends.</summary>
    static Mesh BuildBridge(float w, float h, float d)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, h, 0f), new Vector3(w, 1.2f, d), Palette.Concrete);
        // The deck's top is at h + 0.6, so this 4 cm strip rests exactly on it, leaving 1 m bare
        // at each side.
        b.AddBox(new Vector3(0f, h + 0.62f, 0f), new Vector3(w - 2f, 0.04f, d), Asphalt);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * (w / 2f - 0.2f), h + 1.2f, 0f), new Vector3(0.3f, 1.2f, d), GirderRed);
            // Two posts at each end, 3 m in from it. For d = 44 they stand 19 m from the middle,
            // clear of the 32 m gap the ship threads.
            foreach (float end in new[] { -1f, 1f })
                b.AddBox(new Vector3(side * (w / 2f - 1.5f), h / 2f, end * (d / 2f - 3f)), new Vector3(1.6f, h, 1.6f), Palette.Concrete);
        }
        return b.Build("Bridge");
    }

    static Mesh BuildTent(Color canvas)
    {
        var b = new MeshBuilder();
        MeshKit.GableRoof(b, new Vector3(0f, 0f, 0f), 4f, 5f, 2.6f, canvas, canvas);
        return b.Build("Tent");
    }

    static Mesh BuildFuelPumps()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 2; i++)
        {
            float x = (i - 0.5f) * 3f;
            b.AddBox(new Vector3(x, 0.8f, 0f), new Vector3(0.9f, 1.6f, 0.6f), i == 0 ? Palette.BuoyRed : Palette.BuoyGreen);
            // The pump's front face is at z = 0.3, so this thin pane sits just outside it and
            // stays visible.
            b.AddBox(new Vector3(x, 1.2f, 0.31f), new Vector3(0.5f, 0.4f, 0.02f), Palette.Window);
        }
        b.AddBox(new Vector3(0f, 3.2f, 0f), new Vector3(6f, 0.25f, 3f), Palette.MarkingWhite);
        foreach (float x in new[] { -2.8f, 2.8f }) b.AddBox(new Vector3(x, 1.6f, 0f), new Vector3(0.2f, 3.2f, 0.2f), Palette.RailSteel);
        return b.Build("FuelPumps");
    }

    /// <summary>A ramp of length l along z, sloping from the quay's top down towards the water, w wide.</summary>
    static Mesh BuildLinkspan(float l, float w)
    {
        var b = new MeshBuilder();
        float drop = HarbourMap.QuayHeight - 0.4f;
        // The negative turn about x raises the +z end, so the heading must point at the land. With
        // l = 12 the drop is 1.1 m, a slope of about 5 degrees.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(drop, l));
        b.AddBox(new Vector3(0f, HarbourMap.QuayHeight - drop / 2f, 0f), new Vector3(w, 0.5f, l), Palette.Concrete, tilt);
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(new Vector3(side * w / 2f, HarbourMap.QuayHeight - drop / 2f + 0.6f, 0f), new Vector3(0.15f, 0.8f, l), Palette.MarkingYellow, tilt);
        return b.Build("Linkspan");
    }
}
