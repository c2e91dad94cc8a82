using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Stand-in art for the handling trial: a ferry hull, a quay, obstacles and the wheel picture.</summary>
public static class ShipTrialMeshes
{
    static readonly Color HullWhite = new(236, 238, 240);
    static readonly Color HullRed = new(178, 44, 38);
    static readonly Color Deck = new(150, 112, 78);
    static readonly Color Cabin = new(224, 230, 236);
    static readonly Color Glass = new(52, 86, 120);
    static readonly Color Funnel = new(232, 176, 40);

    /// <summary>A ferry about 4 m wide and 12 m long with its origin on the waterline.</summary>
    public static Mesh Ferry(float beam, float length)
    {
        var b = new MeshBuilder();
        float hb = beam / 2f, bowStart = length * 0.2f, hl = length / 2f;
        // Straight part of the hull: red below the waterline, white above.
        b.AddBox(new Vector3(0, -0.6f, -bowStart / 2f), new Vector3(beam, 1.2f, length - bowStart), HullRed);
        b.AddBox(new Vector3(0, 0.5f, -bowStart / 2f), new Vector3(beam, 1.0f, length - bowStart), HullWhite);
        // Bow wedge from the straight part to a stem at the front.
        float z0 = hl - bowStart, z1 = hl;
        AddWedge(b, -1.2f, 0f, hb, z0, z1, HullRed);
        AddWedge(b, 0f, 1.0f, hb, z0, z1, HullWhite);
        b.AddTriangle(new Vector3(-hb, 1.01f, z0), new Vector3(0, 1.01f, z1), new Vector3(hb, 1.01f, z0), Deck);
        // Deck, cabin with a band of windows, funnel.
        b.AddBox(new Vector3(0, 1.02f, -bowStart / 2f), new Vector3(beam - 0.2f, 0.04f, length - bowStart - 0.2f), Deck);
        b.AddBox(new Vector3(0, 1.9f, -0.8f), new Vector3(beam - 0.8f, 1.7f, length * 0.45f), Cabin);
        b.AddBox(new Vector3(0, 2.15f, -0.8f), new Vector3(beam - 0.74f, 0.5f, length * 0.45f - 0.2f), Glass);
        b.AddBox(new Vector3(0, 2.9f, 0.6f), new Vector3(beam - 1.4f, 0.5f, 1.8f), Cabin);
        b.AddCylinder(new Vector3(0, 2.75f, -2.6f), 0.45f, 0.38f, 1.5f, 10, Funnel);
        b.AddCylinder(new Vector3(0, 4.25f, -2.6f), 0.39f, 0.39f, 0.25f, 10, new Color(40, 40, 44));
        return b.Build("ferry");
    }

    static void AddWedge(MeshBuilder b, float y0, float y1, float hb, float z0, float z1, Color c)
    {
        var lb = new Vector3(-hb, y0, z0); var rb = new Vector3(hb, y0, z0); var sb = new Vector3(0, y0, z1);
        var lt = new Vector3(-hb, y1, z0); var rt = new Vector3(hb, y1, z0); var st = new Vector3(0, y1, z1);
        b.AddQuad(rb, sb, st, rt, c);
        b.AddQuad(sb, lb, lt, st, c);
        b.AddTriangle(lb, sb, rb, c.Scale(0.7f));
    }

    public static Mesh Block(string name, Vector3 size, Color top, Color side)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, side);
        b.AddBox(new Vector3(0, size.Y / 2f + 0.02f, 0), new Vector3(size.X, 0.04f, size.Z), top);
        return b.Build(name);
    }

    public static Mesh Buoy()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, -1f, 0), 1.2f, 1.2f, 1.6f, 12, new Color(200, 60, 40));
        b.AddCylinder(new Vector3(0, 0.6f, 0), 1.2f, 0.2f, 1.6f, 12, new Color(230, 230, 230));
        return b.Build("buoy");
    }

    /// <summary>A ship's wheel: rim, eight spokes with handles, hub; clear elsewhere.</summary>
    public static Texture Wheel(int px = 256) => Texture.Paint("wheel", px, px, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        var wood = new Color(128, 78, 38);
        var dark = new Color(84, 48, 22);
        var brass = new Color(214, 176, 72);
        if (r < 0.07f) return brass;
        if (r < 0.1f) return dark;
        if (r > 0.33f && r < 0.4f) return r > 0.385f || r < 0.345f ? dark : wood;
        float ang = MathF.Atan2(y, x);
        float spoke = MathF.Abs(MathF.IEEERemainder(ang, MathF.PI / 4f)) * r;
        if (r <= 0.33f && spoke < 0.018f) return wood;
        // The top handle is brass so the player sees how far the wheel has turned.
        if (r >= 0.4f && r < 0.49f && MathF.Abs(x) < 0.024f && y < 0f) return brass;
        if (r >= 0.4f && r < 0.49f && spoke < 0.024f) return r > 0.47f ? dark : wood;
        return Color.Clear;
    });
}
