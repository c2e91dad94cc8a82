using System.Numerics;

namespace HarbourFerry.Game.Content;

/// <summary>
/// What of the harbour stands tall enough to come between the chase camera and the ship: the
/// buildings, the lighthouse, moored hulls, breakwaters and the bridge deck, as boxes. Quays and
/// piers are left out, as the camera always looks down on them.
/// </summary>
public static class CameraObstacles
{
    // Centre, heading's sine and cosine, half size; built once, walked every frame.
    static readonly (Vector3 Centre, float Sin, float Cos, Vector3 Half)[] Boxes = Build();

    /// <summary>Every box grows by this much, so the camera stops short of a wall rather than at it.</summary>
    public const float Skin = 1f;

    static (Vector3, float, float, Vector3)[] Build()
    {
        var list = new List<(Vector3, float, float, Vector3)>();
        foreach (var p in HarbourMap.Pieces)
        {
            float baseY = HarbourMap.QuayHeight, w = p.W, d = p.D, top;
            switch (p.Kind)
            {
                // Pitched roofs rise about a third above the walls.
                case PieceKind.Warehouse or PieceKind.Terminal or PieceKind.House: top = p.H * 1.35f; break;
                case PieceKind.Containers: top = p.H; break;
                case PieceKind.Lighthouse: (w, d, top) = (7f, 7f, p.H); break;
                case PieceKind.MooredHull: (baseY, top) = (0f, p.H + 3f); break;
                case PieceKind.Breakwater: (baseY, top) = (0f, p.H); break;
                case PieceKind.Bridge: (baseY, top) = (p.H - 1.5f, 2f); break;
                default: continue;
            }
            if (w <= 0f || d <= 0f) continue;
            float h = p.Heading * MathF.PI / 180f;
            var half = new Vector3(w / 2f, top / 2f, d / 2f) + new Vector3(Skin);
            list.Add((new Vector3(p.X, baseY + top / 2f, p.Z), MathF.Sin(h), MathF.Cos(h), half));
        }
        return list.ToArray();
    }

    /// <summary>The fraction of the way from <paramref name="from"/> to <paramref name="to"/> that is clear (1: all of it).</summary>
    public static float ClearWay(Vector3 from, Vector3 to)
    {
        float first = 1f;
        var way = to - from;
        foreach (var (c, sin, cos, half) in Boxes)
        {
            // Into the box's own axes: turned back by its heading about y.
            var a = from - c;
            var p = new Vector3(a.X * cos - a.Z * sin, a.Y, a.X * sin + a.Z * cos);
            var d = new Vector3(way.X * cos - way.Z * sin, way.Y, way.X * sin + way.Z * cos);
            if (MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z) return 0f;
            float t0 = 0f, t1 = first;
            if (!Slab(p.X, d.X, half.X, ref t0, ref t1) || !Slab(p.Y, d.Y, half.Y, ref t0, ref t1) || !Slab(p.Z, d.Z, half.Z, ref t0, ref t1)) continue;
            first = t0;
        }
        return first;
    }

    static bool Slab(float p, float d, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-6f) return MathF.Abs(p) <= half;
        float u = (-half - p) / d, v = (half - p) / d;
        if (u > v) (u, v) = (v, u);
        t0 = MathF.Max(t0, u);
        t1 = MathF.Min(t1, v);
        return t0 <= t1;
    }
}
