/*
 * Checks the generated meshes and textures as plain data, with no renderer. The two catalogues
 * feed the general theories, so a new entry is tested without further work, except that a mesh
 * also needs a triangle budget. The remaining tests pin down the sizes, origins and directions a
 * scene relies on when it places a model. Meshes and pictures are made once and shared, and
 * Meshes.Log is static, so a test that swaps it must put it back. One test loads the preview scene
 * in a headless engine.
 */
using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Content;

/// <summary>
/// Models are measured in metres with y up and forward along +z.
/// </summary>
public class ArtTests
{
    // The most triangles each kind may cost on the software renderer.
    static readonly Dictionary<string, int> Budget = new()
    {
        ["Player"] = 1500, ["Male"] = 300, ["Female"] = 300, ["Swimmer"] = 300,
        ["Warehouse"] = 200, ["House0"] = 200, ["House1"] = 200, ["House2"] = 200, ["House3"] = 200, ["Lighthouse"] = 200,
        ["Pier"] = 600, ["Quay"] = 600, ["SeaWall"] = 600, ["Crane"] = 600, ["Tug"] = 800, ["CargoBoat"] = 800,
        ["Helicopter"] = 500, ["HelicopterRotor"] = 150, ["BuoyRed"] = 200, ["BuoyGreen"] = 200, ["Crate"] = 100, ["Barrel"] = 150,
        ["DockMarker"] = 300, ["GuideArrow"] = 100, ["PineTree"] = 150, ["RoundTree"] = 150, ["Helipad"] = 200,
    };

    /// <summary>
    /// Rows carry the name and not the mesh, so each shows up readably in the results and builds
    /// its mesh inside the test.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var (kind, _) in Meshes.Catalogue) data.Add(kind);
        return data;
    }

    /// <summary>
    /// Single throws if a kind is missing from the catalogue or listed twice.
    /// </summary>
    static Mesh Make(string kind) => Meshes.Catalogue.Single(e => e.Kind == kind).Make();

    [Theory, MemberData(nameof(Kinds))]
    public void Every_mesh_is_well_formed_and_within_its_budget(string kind)
    {
        var m = Make(kind);
        Assert.True(Budget.TryGetValue(kind, out int budget), $"{kind} has no triangle budget");
        Assert.InRange(m.TriangleCount, 1, budget);
        // An index past the last vertex would make the renderer read outside the array.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));
        Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        // Lighting expects unit normals. A zero normal, as a collapsed face might produce, fails
        // here too.
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // Catches a mesh squashed flat along any axis: each side must exceed 5 cm.
        var size = m.BoundsMax - m.BoundsMin;
        Assert.True(size.X > 0.05f && size.Y > 0.05f && size.Z > 0.05f, $"{kind} is flat or empty: {size}");
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Faces_point_outward_so_back_face_culling_keeps_them(string kind)
    {
        var m = Make(kind);
        // Each face's stored normal agrees with its winding, and the solid encloses positive volume.
        double volume = 0;
        // Sums the signed volume of the tetrahedron between the origin and each triangle. For
        // corners (1,0,0), (0,1,0) and (0,0,1) that is 1/6; with two corners swapped it is -1/6. A
        // closed mesh turned inside out therefore totals below zero, wherever the origin lies.
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[3 * t]]; var b = m.Positions[m.Indices[3 * t + 1]]; var c = m.Positions[m.Indices[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Triangles with almost no area are passed over, because their cross product has no
            // reliable direction. The others are compared with the normal stored at their first
            // corner.
            if (n.LengthSquared() > 1e-12f) Assert.True(Vector3.Dot(n, m.Normals[m.Indices[3 * t]]) > 0, $"{kind} triangle {t} is wound against its normal");
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        Assert.True(volume > 0, $"{kind} encloses {volume} m³: faces turned inward");
    }

    [Fact]
    public void The_catalogue_has_a_budget_for_every_kind_and_no_stale_ones()
    {
        // Both lists are sorted, so their order doesn't matter, but a missing, stale or repeated
        // kind breaks the match.
        Assert.Equal(Budget.Keys.OrderBy(k => k), Meshes.Catalogue.Select(e => e.Kind).OrderBy(k => k));
    }

    [Fact]
    public void The_ferry_floats_on_its_origin_with_the_bow_forward()
    {
        var m = Meshes.Player;
        // Height 0 is the waterline, so the lowest point must lie one keel depth below it.
        Assert.Equal(-Meshes.FerryKeelDepth, m.BoundsMin.Y, 0.02f);
        // The hull is centred on its origin from side to side, and on the next line from bow to
        // stern, so it turns about its middle.
        Assert.Equal(0f, (m.BoundsMin.X + m.BoundsMax.X) / 2, 0.01f);
        Assert.Equal(0f, (m.BoundsMin.Z + m.BoundsMax.Z) / 2, 0.05f);
        Assert.InRange(m.BoundsMax.X - m.BoundsMin.X, 2.8f, 3.3f);
        Assert.InRange(m.BoundsMax.Z - m.BoundsMin.Z, 6f, 8f);

        // Deck rail amidships: the highest point out at the sides, keel to rail about 3 m.
        float rail = m.Positions.Where(p => MathF.Abs(p.X) > 1.25f && MathF.Abs(p.Z) < 1f).Max(p => p.Y);
        Assert.InRange(rail - m.BoundsMin.Y, 2.9f, 3.1f);

        // The hull narrows to a bow at +z and keeps a broad stern at -z.
        float Width(float z0, float z1)
        {
            // Only points below 0.5 m count, which keeps higher parts from widening the slice. Max
            // throws on an empty list, so each band must contain some vertices.
            var slice = m.Positions.Where(p => p.Z >= z0 && p.Z <= z1 && p.Y < 0.5f).ToList();
            return slice.Max(p => p.X) - slice.Min(p => p.X);
        }
        Assert.True(Width(3.2f, 3.6f) < 0.5f * Width(-3.6f, -3.2f), "the bow is not at +z");
    }

    [Theory]
    [InlineData(false, Meshes.MaleHeight)]
    [InlineData(true, Meshes.FemaleHeight)]
    public void A_person_stands_on_the_origin_at_their_height(bool female, float height)
    {
        var m = Meshes.Person(female, 2);
        // The feet are at height 0, so a person can be placed directly at the height of the
        // ground.
        Assert.Equal(0f, m.BoundsMin.Y, 0.001f);
        Assert.InRange(m.BoundsMax.Y, height * 0.97f, height * 1.03f);
        // The sum of the two bounds is twice the offset of the centre, so 0.05 allows a shift of
        // 2.5 cm.
        Assert.InRange(MathF.Abs(m.BoundsMin.X + m.BoundsMax.X), 0f, 0.05f);
    }

    [Fact]
    public void Outfits_recolour_a_person_without_reshaping_them()
    {
        var a = Meshes.Person(false, 0);
        var b = Meshes.Person(false, 1);
        // An outfit may change the colours but not the vertex count. The last check makes sure
        // that the female figure has a shape of its own.
        Assert.Equal(a.Positions.Length, b.Positions.Length);
        Assert.NotEqual(a.Colors, b.Colors);
        Assert.NotEqual(Meshes.Person(true, 0).Positions, a.Positions);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(20f)]
    [InlineData(75.5f)]
    public void A_quay_is_as_long_as_asked(float length)
    {
        var m = Meshes.Quay(length);
        Assert.Equal(length, m.BoundsMax.X - m.BoundsMin.X, 0.01f);
        // The sea face is the origin, where the land's collider ends; only the fenders stand proud of it.
        Assert.InRange(m.BoundsMax.Z, 0f, 0.3f);
        // Its land side is the walking surface, QuayDepth back from the sea face.
        Assert.Equal(-Meshes.QuayDepth, m.BoundsMin.Z, 0.01f);
        // Takes the vertices within 1 cm of the land edge; the highest of them must be level with
        // the walking surface.
        Assert.Equal(Meshes.QuayTop, m.Positions.Where(p => p.Z < -Meshes.QuayDepth + 0.01f).Max(p => p.Y), 0.01f);
    }

    [Theory]
    [InlineData(6f, 8f, 4f)]
    [InlineData(30f, 12f, 9f)]
    public void A_warehouse_has_the_footprint_and_eaves_asked(float w, float d, float h)
    {
        var m = Meshes.Warehouse(w, d, h);
        // The roof overhangs the walls a little on every side.
        Assert.InRange(m.BoundsMax.X - m.BoundsMin.X, w, w + 0.6f);
        Assert.InRange(m.BoundsMax.Z - m.BoundsMin.Z, d, d + 0.6f);
        Assert.Equal(0f, m.BoundsMin.Y, 0.001f);
        Assert.True(m.BoundsMax.Y > h, "the roof rises above the eaves");
        // The roof overhangs, so the bounds can't show where the walls end. This looks for a
        // vertex on a side wall at eaves height: for the 6 by 8 by 4 case, x is 3 or -3 and y is
        // 4.
        Assert.Contains(m.Positions, p => MathF.Abs(p.Y - h) < 0.001f && MathF.Abs(MathF.Abs(p.X) - w / 2) < 0.001f);
    }

    [Fact]
    public void Meshes_are_made_once_per_kind_and_size()
    {
        // Callers get the same object for the same request, so changing a returned mesh would
        // change it for all of them.
        Assert.Same(Meshes.Player, Meshes.Player);
        Assert.Same(Meshes.Quay(12f), Meshes.Quay(12f));
        Assert.NotSame(Meshes.Quay(12f), Meshes.Quay(14f));
        // House 4 repeats the shape of house 0 but has its own colours, so the two can't share one
        // mesh.
        Assert.NotSame(Meshes.House(0), Meshes.House(4));
    }

    [Fact]
    public void Houses_beyond_the_four_shapes_come_back_recoloured()
    {
        var first = Meshes.House(1);
        // There are four shapes, so 5 comes round to the shape of 1.
        var again = Meshes.House(5);
        Assert.Equal(first.Positions, again.Positions);
        Assert.NotEqual(first.Colors, again.Colors);
        Assert.NotEqual(Meshes.House(0).Positions, first.Positions);
        // In C# -3 % 4 is -3, which is no valid index, so negative numbers need handling of their
        // own to give a house.
        Assert.NotNull(Meshes.House(-3));
    }

    /// <summary>
    /// Each row holds the start of the expected message, the call, the size used instead and the
    /// axis to measure, 0 for x and 1 for y. The call is wrapped in a Func so that it runs only
    /// after the test has replaced the log.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, float, int> BadSizes() => new()
    {
        { "Quay length", () => Meshes.Quay(float.NaN), 20f, 0 },
        { "Quay length", () => Meshes.Quay(-5f), 2f, 0 },
        { "Sea wall length", () => Meshes.SeaWall(float.PositiveInfinity), 24f, 0 },
        { "Warehouse width", () => Meshes.Warehouse(0f, 10f, 7f), 4f, 0 },
        { "Warehouse height", () => Meshes.Warehouse(14f, 10f, 1000f), 25f, 1 },
    };

    [Theory, MemberData(nameof(BadSizes))]
    public void An_unusable_size_is_said_and_replaced_by_a_safe_one(string what, Func<Mesh> make, float used, int axis)
    {
        var said = new List<string>();
        // The log is shared by the whole class, so the old one is kept and restored in the finally
        // block even when an assertion fails.
        var keep = Meshes.Log;
        Meshes.Log = said.Add;
        try
        {
            var m = make();
            var size = m.BoundsMax - m.BoundsMin;
            float extent = axis == 0 ? size.X : size.Y;
            // The upper bound leaves 4 m for parts that reach past the asked size, such as a roof
            // above the eaves: a height of 25 may measure up to 29.
            Assert.InRange(extent, used * 0.99f, used + 4f);
            Assert.Contains(said, line => line.StartsWith(what) && line.Contains("using"));
        }
        finally { Meshes.Log = keep; }
    }

    [Fact]
    public void The_rotor_spins_about_its_own_hub()
    {
        var m = Meshes.HelicopterRotor;
        // The renderer turns a mesh about its origin, so a rotor off centre in x or z would
        // wobble.
        Assert.Equal(0f, (m.BoundsMin.X + m.BoundsMax.X) / 2, 0.01f);
        Assert.Equal(0f, (m.BoundsMin.Z + m.BoundsMax.Z) / 2, 0.01f);
        Assert.InRange(m.BoundsMax.Y - m.BoundsMin.Y, 0.01f, 0.3f);
        // The hub sits on the helicopter's mast top.
        var body = Meshes.Helicopter;
        Assert.InRange(Meshes.HelicopterRotorHub.Y, body.BoundsMax.Y - 0.2f, body.BoundsMax.Y + 0.2f);
    }

    [Fact]
    public void The_guide_arrow_points_along_forward()
    {
        var m = Meshes.GuideArrow;
        // The head is the widest part, so the wide vertices lie at +z.
        float widest = m.Positions.Max(p => MathF.Abs(p.X));
        // Vertices within a tenth of the greatest width belong to the arrow head and must lie
        // ahead of the origin.
        Assert.All(m.Positions.Where(p => MathF.Abs(p.X) > widest * 0.9f), p => Assert.True(p.Z > 0));
        // The foremost point must lie on the centre line, which makes it a tip and not a flat
        // front edge.
        Assert.Equal(m.BoundsMax.Z, m.Positions.Where(p => MathF.Abs(p.X) < 0.01f).Max(p => p.Z), 0.001f);
    }

    [Fact]
    public void The_preview_scene_shows_every_kind_on_the_sea_through_a_camera()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("ArtPreview", ArtPreviewScene.Build);
        engine.LoadSceneNow("ArtPreview");
        HeadlessRunner.Run(engine, 2, 0.02f);
        var scene = engine.ActiveScene!;
        // Shown meshes are collected by name, so the loop below compares mesh names and not
        // catalogue kinds.
        var shown = scene.FindComponents<MeshRenderer>().Select(r => r.Mesh!.Name).ToHashSet();
        foreach (var (_, make) in Meshes.Catalogue) Assert.Contains(make().Name, shown);
        Assert.NotNull(Camera.Current(scene));
        Assert.NotNull(scene.FindComponent<SeaRenderer>());
    }
}

public class TextureTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in Textures.Catalogue) data.Add(name);
        return data;
    }

    /// <summary>
    /// Pixels are stored row by row: in a picture 256 wide, (3, 2) is index 515. An x past the
    /// width would read from the next row.
    /// </summary>
    static byte Alpha(Texture t, int x, int y) => t.Pixels[y * t.Width + x].A;

    [Theory, MemberData(nameof(Names))]
    public void Every_picture_has_a_shape_on_a_clear_ground(string name)
    {
        var t = Textures.Catalogue.Single(e => e.Name == name).Make();
        Assert.Equal(t.Width * t.Height, t.Pixels.Length);
        // Two opposite corners must be fully clear, so the picture has no visible box around it.
        Assert.Equal(0, Alpha(t, 0, 0));
        Assert.Equal(0, Alpha(t, t.Width - 1, t.Height - 1));
        Assert.True(Alpha(t, t.Width / 2, t.Height / 2 + 2) > 150, "nothing painted in the middle");
        Assert.Contains(t.Pixels, p => p.A is > 0 and < 255); // edges are smoothed, not jagged
    }

    [Fact]
    public void The_wheel_has_spokes_with_gaps_between_them()
    {
        var t = Textures.SteeringWheel;
        Assert.Equal((256, 256), (t.Width, t.Height));
        // The circle sampled has to pass clear of the hub and the rim, or the gaps would not read
        // as empty.
        const float r = 55f;
        int opaque = 0, clear = 0;
        for (int i = 0; i < 8; i++)
        {
            // Angles run clockwise from the top, hence sine for x and minus cosine for y, as rows
            // count downward. Spoke 2 is at 90 degrees, near (183, 128). Half a step more, 22.5
            // degrees, falls in the middle of a gap.
            float onSpoke = i * MathF.Tau / 8f, between = onSpoke + MathF.Tau / 16f;
            if (Alpha(t, (int)(128 + r * MathF.Sin(onSpoke)), (int)(128 - r * MathF.Cos(onSpoke))) > 200) opaque++;
            if (Alpha(t, (int)(128 + r * MathF.Sin(between)), (int)(128 - r * MathF.Cos(between))) == 0) clear++;
        }
        Assert.Equal(8, opaque);
        Assert.Equal(8, clear);
    }

    [Fact]
    public void The_left_arrow_is_the_right_arrow_mirrored()
    {
        var l = Textures.ArrowLeft; var r = Textures.ArrowRight;
        int w = l.Width, worst = 0;
        for (int y = 0; y < l.Height; y++)
            for (int x = 0; x < w; x++)
                worst = Math.Max(worst, Math.Abs(l.Pixels[y * w + x].A - r.Pixels[y * w + (w - 1 - x)].A));
        // Column x is compared with column w - 1 - x. Smoothed edges may differ by up to 8 of 255
        // levels.
        Assert.InRange(worst, 0, 8);
        // Without this, two identical symmetrical pictures would also pass as mirrored.
        Assert.NotEqual(l.Pixels, r.Pixels);
    }

    [Fact]
    public void Pictures_are_painted_once()
    {
        Assert.Same(Textures.Logo, Textures.Logo);
        Assert.Same(Textures.SteeringWheel, Textures.SteeringWheel);
    }
}
