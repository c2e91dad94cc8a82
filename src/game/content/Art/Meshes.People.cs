using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

public static partial class Meshes
{
    /// <summary>
    /// A standing passenger facing +z, origin between the feet. The outfit index picks skin, hair
    /// and clothing colours (any integer; they wrap).
    /// </summary>
    public static Mesh Person(bool female, int outfit) =>
        Cached(Key(female ? "Female" : "Male", outfit), () => BuildPerson(female, outfit));

    /// <summary>A swimmer waving for help, head and shoulders above the water; origin at the waterline.</summary>
    public static Mesh Swimmer(int outfit) => Cached(Key("Swimmer", outfit), () => BuildSwimmer(outfit));

    /// <summary>Standing height of each figure, for cameras and seat placement.</summary>
    public const float MaleHeight = 1.78f, FemaleHeight = 1.68f;

    static void AddHead(MeshBuilder b, Vector3 centre, Color skin, Color hair, bool longHair)
    {
        MeshKit.Ellipsoid(b, centre, new Vector3(0.1f, 0.125f, 0.11f), 4, 6, skin);
        MeshKit.Ellipsoid(b, centre + new Vector3(0, 0.04f, -0.02f), new Vector3(0.112f, 0.1f, 0.12f), 3, 6, hair);
        if (longHair) b.AddBox(centre + new Vector3(0, -0.09f, -0.07f), new Vector3(0.22f, 0.26f, 0.08f), hair);
    }

    static Mesh BuildPerson(bool female, int outfit)
    {
        var b = new MeshBuilder();
        var skin = Palette.Pick(Palette.Skin, outfit);
        var hair = Palette.Pick(Palette.Hair, outfit * 3 + 1);
        var top = Palette.Pick(Palette.Clothing, outfit);
        var lower = female ? Palette.Pick(Palette.Clothing, outfit + 3) : (outfit & 1) == 0 ? Palette.Trousers : Palette.Pick(Palette.Clothing, outfit + 7);
        float s = (female ? FemaleHeight : MaleHeight) / MaleHeight;
        Vector3 P(float x, float y, float z) => new(x * s, y * s, z * s);
        Vector3 S(float x, float y, float z) => new(x * s, y * s, z * s);

        foreach (float side in stackalloc[] { 1f, -1f })
        {
            b.AddBox(P(side * 0.1f, 0.04f, 0.03f), S(0.13f, 0.08f, 0.26f), Palette.Shoes);
            b.AddBox(P(side * 0.1f, 0.49f, 0), S(0.15f, 0.82f, 0.17f), female ? skin : lower);
            // Arms hang a little away from the body so they read from behind.
            MeshKit.Beam(b, P(side * 0.27f, 1.45f, 0), P(side * 0.31f, 0.9f, 0.02f), 0.1f * s, 0.11f * s, top);
            b.AddBox(P(side * 0.315f, 0.84f, 0.02f), S(0.08f, 0.11f, 0.09f), skin);
        }
        if (female)
        {
            b.AddCylinder(P(0, 0.55f, 0), 0.27f * s, 0.17f * s, 0.45f * s, 8, lower);
            b.AddBox(P(0, 1.22f, 0), S(0.36f, 0.55f, 0.22f), top);
        }
        else
        {
            b.AddBox(P(0, 0.93f, 0), S(0.36f, 0.12f, 0.2f), lower);
            b.AddBox(P(0, 1.22f, 0), S(0.42f, 0.58f, 0.24f), top);
        }
        b.AddBox(P(0, 1.54f, 0), S(0.09f, 0.1f, 0.09f), skin);
        AddHead(b, P(0, 1.66f, 0.0f), skin, hair, female);
        return b.Build(female ? "Female" : "Male");
    }

    static Mesh BuildSwimmer(int outfit)
    {
        var b = new MeshBuilder();
        var skin = Palette.Pick(Palette.Skin, outfit);
        var hair = Palette.Pick(Palette.Hair, outfit * 3 + 1);
        var vest = Palette.LifebuoyOrange;
        b.AddBox(new Vector3(0, -0.3f, 0), new Vector3(0.46f, 0.7f, 0.28f), vest);
        b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(0.09f, 0.12f, 0.09f), skin);
        AddHead(b, new Vector3(0, 0.25f, 0), skin, hair, false);
        // One arm waving high, the other treading water.
        MeshKit.Beam(b, new Vector3(0.22f, 0f, 0), new Vector3(0.42f, 0.35f, 0.05f), 0.09f, 0.1f, skin);
        MeshKit.Beam(b, new Vector3(0.42f, 0.35f, 0.05f), new Vector3(0.46f, 0.78f, 0.08f), 0.08f, 0.09f, skin);
        MeshKit.Beam(b, new Vector3(-0.22f, 0f, 0), new Vector3(-0.5f, -0.05f, 0.25f), 0.09f, 0.1f, skin);
        MeshKit.Beam(b, new Vector3(-0.5f, -0.05f, 0.25f), new Vector3(-0.45f, -0.1f, 0.5f), 0.08f, 0.09f, skin);
        // A ring of foam where the body meets the water.
        MeshKit.Annulus(b, new Vector3(0, 0.02f, 0), 0.3f, 0.5f, 10, Palette.MarkingWhite);
        return b.Build("Swimmer");
    }
}
