using System.Numerics;

namespace HarbourFerry.Platform.Tests;

/// <summary>A height-held body that has sunk into static solids is moved out by the shortest way to open ground.</summary>
public sealed class StaticSeparationTests
{
    const float H = GameTime.FixedStep;
    const float Slop = StaticSeparation.Slop;

    // A "quay": land west of x = 0; a "pier" from the quay face out to x = 10, z 0..2.
    static Engine Harbour(Vector3 start, float heading, bool keepOut, Action<RigidBody, Scene>? more = null)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("GamePlay", s =>
        {
            Static(s, "Land", new Vector3(-50f, 0f, 0f), new Vector3(100f, 6f, 200f), 0f);
            Static(s, "Pier", new Vector3(5f, 0f, 1f), new Vector3(10f, 6f, 2f), 0f);
            var o = s.CreateObject("Player");
            o.Transform.Position = start;
            o.Transform.Rotation = MathX.Euler(0f, heading, 0f);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 3000f; rb.UseGravity = false; rb.FreezePositionY = true; rb.AngularDrag = 2f; rb.Drag = 0.5f;
            rb.KeepOutOfStaticSolids = keepOut;
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);
            more?.Invoke(rb, s);
        });
        Assert.True(engine.LoadSceneNow("GamePlay"));
        return engine;
    }

    static void Static(Scene s, string name, Vector3 at, Vector3 size, float heading)
    {
        var o = s.CreateObject(name);
        o.IsStatic = true;
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        o.AddComponent<BoxCollider>().Size = size;
    }

    static RigidBody Player(Engine e) => e.ActiveScene!.Find("Player")!.GetComponent<RigidBody>()!;

    /// <summary>Deepest overlap of the body's box with any static box, by separating axes on the ground plane.</summary>
    static float Depth(Engine e)
    {
        var scene = e.ActiveScene!;
        var hull = scene.Find("Player")!.GetComponent<BoxCollider>()!;
        float worst = 0f;
        foreach (var c in scene.FindComponents<BoxCollider>(includeInactive: false))
            if (c.SceneObject.IsStatic) worst = MathF.Max(worst, Overlap(hull, c));
        return worst;
    }

    static float Overlap(BoxCollider a, BoxCollider b)
    {
        var (ca, xa, za, ha) = Rect(a);
        var (cb, xb, zb, hb) = Rect(b);
        float best = float.MaxValue;
        foreach (var axis in new[] { xa, za, xb, zb })
        {
            float ra = ha.X * MathF.Abs(Vector2.Dot(xa, axis)) + ha.Y * MathF.Abs(Vector2.Dot(za, axis));
            float rb = hb.X * MathF.Abs(Vector2.Dot(xb, axis)) + hb.Y * MathF.Abs(Vector2.Dot(zb, axis));
            float overlap = ra + rb - MathF.Abs(Vector2.Dot(ca - cb, axis));
            if (overlap <= 0f) return 0f;
            best = MathF.Min(best, overlap);
        }
        return best;
    }

    static (Vector2 Centre, Vector2 X, Vector2 Z, Vector2 Half) Rect(BoxCollider b)
    {
        var t = b.Transform;
        var c = t.TransformPoint(b.Center);
        Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
        return (new Vector2(c.X, c.Z), Flat(t.Right), Flat(t.Forward), new Vector2(b.Size.X, b.Size.Z) * 0.5f);
    }

    public static TheoryData<string, float, float, float, float, float> Overlaps => new()
    {
        // where, start x, z, heading, expected x, z (the nearest place free of both solids, less the slop)
        { "on the pier by its root, land behind: out north, not into the land", 1f, 1.5f, 0f, 1f, 4f - Slop },
        { "on the pier by its root, nearer the south side", 1f, 0.5f, 0f, 1f, -2f + Slop },
        { "a metre into the land, away from the pier", -1f, 20f, 0f, 1f - Slop, 20f },
        { "wholly inside the land", -3f, 30f, 0f, 1f - Slop, 30f },
        { "across the pier's far end", 10.5f, 1f, 90f, 12f - Slop, 1f },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_sunk_body_is_moved_the_shortest_way_out_of_every_solid(string where, float x, float z, float heading, float ex, float ez)
    {
        var e = Harbour(new Vector3(x, 0f, z), heading, keepOut: true);
        HeadlessRunner.Run(e, 1, H);
        var p = Player(e).Transform.Position;
        // The solver's own push in that step adds a little.
        Assert.True(MathF.Abs(p.X - ex) < 0.2f && MathF.Abs(p.Z - ez) < 0.2f, $"{where}: at ({p.X:0.000}, {p.Z:0.000}), not ({ex:0.000}, {ez:0.000})");
        Assert.True(Depth(e) <= Slop + 0.005f, $"{where}: still {Depth(e):0.000} m inside");
        Assert.Equal(0f, p.Y, 4);
    }

    [Fact]
    public void Without_the_switch_the_buried_pier_face_holds_the_body_inside()
    {
        // The fault the switch is for: the pier pushes toward its buried face, the land back.
        var e = Harbour(new Vector3(1f, 0f, 1.5f), 0f, keepOut: false);
        HeadlessRunner.Run(e, 250, H);
        Assert.True(Depth(e) > 0.5f, $"only {Depth(e):0.00} m inside after 5 s");
        Assert.Equal(0, Player(e).Separations);
    }

    [Theory]
    [InlineData(0f, 8000f)]     // thrust straight into the quay face
    [InlineData(30f, 8000f)]    // at an angle, sliding along it
    [InlineData(0f, 40000f)]    // far more thrust than any ship has
    public void Thrust_held_into_a_wall_keeps_the_body_no_deeper_than_the_slop(float angle, float thrust)
    {
        var e = Harbour(new Vector3(8f, 0f, 30f), 270f + angle, keepOut: true, (rb, s) =>
            s.CreateObject("Motor").AddComponent<Push>().Body = rb);
        var body = Player(e);
        body.SceneObject.Scene.Find("Motor")!.GetComponent<Push>()!.Force = thrust;
        float worst = 0f;
        for (int i = 0; i < 300; i++)
        {
            HeadlessRunner.Run(e, 1, H);
            worst = MathF.Max(worst, Depth(e));
        }
        Assert.True(worst <= Slop + 0.01f, $"the body reached {worst:0.000} m into the wall");
        // Released, it is not held there.
        body.SceneObject.Scene.Find("Motor")!.GetComponent<Push>()!.Force = -8000f;
        HeadlessRunner.Run(e, 100, H);
        Assert.True(body.Transform.Position.X > 3f, $"backing off, it only reached x = {body.Transform.Position.X:0.00}");
    }

    [Fact]
    public void Sliding_along_a_wall_keeps_the_speed_along_it()
    {
        // Half a metre into the land, moving further in and north along its face.
        var e = Harbour(new Vector3(0.5f, 0f, 30f), 0f, keepOut: true, (rb, _) => rb.Velocity = new Vector3(-5f, 0f, 5f));
        var body = Player(e);
        HeadlessRunner.Run(e, 1, H);
        Assert.Equal(1, body.Separations);
        Assert.True(body.Velocity.X >= -1e-3f, $"still moving into the wall at {body.Velocity.X:0.00} m/s");
        Assert.True(body.Velocity.Z > 3f, $"the slide along the wall dropped to {body.Velocity.Z:0.00} m/s");
    }

    sealed class Push : Component
    {
        public RigidBody? Body;
        public float Force;
        protected internal override void FixedStep() => Body?.AddForce(Body.Transform.Forward * Force);
    }
}
