using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Says under the speed readout whether the ship makes way ahead or astern.</summary>
public sealed class SpeedDirection : Component
{
    public BoatController? boat;
    public Text? caption;
    public static readonly Color AheadColour = new(120, 230, 140), AsternColour = new(255, 150, 110), IdleColour = new(170, 200, 220);

    protected internal override void FrameStep()
    {
        var body = boat?.Body;
        if (body == null || caption == null) return;
        float ahead = Vector3.Dot(body.Velocity, boat!.Transform.Forward);
        (caption.Content, caption.Color) = ahead > 0.3f ? ("ahead", AheadColour) : ahead < -0.3f ? ("astern", AsternColour) : ("speed", IdleColour);
    }
}

/// <summary>Each hull hit flashes the hull bar and knocks, so the player ties the loss to the hit.</summary>
public sealed class HullHitFlash : Component
{
    public const float FlashSeconds = 0.8f;
    public static readonly Color FlashColour = new(255, 70, 50);

    public gameManager? director;
    public Slider? bar;
    public AudioClip? hitSound;
    Color normal;
    int lastHealth = int.MinValue;
    float flashLeft;

    public bool Flashing => flashLeft > 0f;

    protected internal override void Start()
    {
        if (bar != null) normal = bar.Fill;
        AddComponent<AudioSource>();
    }

    protected internal override void FrameStep()
    {
        if (director == null || bar == null) return;
        int health = director.playerHealth;
        if (lastHealth != int.MinValue && health < lastHealth)
        {
            flashLeft = FlashSeconds;
            SoundGate.PlayOwn(this, hitSound);
        }
        lastHealth = health;
        if (flashLeft > 0f)
        {
            flashLeft -= Time.UnscaledDeltaTime;
            // Three blinks, then back to the bar's own colour.
            bool on = flashLeft > 0f && (int)((FlashSeconds - flashLeft) / (FlashSeconds / 6f)) % 2 == 0;
            bar.Fill = on ? FlashColour : normal;
        }
    }
}

/// <summary>
/// A small map of the harbour in a HUD corner: the quays and other solids, the ship with its
/// heading, the next stop (the dock whose marker shows) and the destination.
/// </summary>
public sealed class HarbourMiniMap : Component
{
    public Image? frame;
    public Transform? ship;
    /// <summary>The current level's markers, pickups in order and the destination last.</summary>
    public SceneObject?[] markers = [];
    /// <summary>Launches under way in this level, drawn as small orange dots.</summary>
    public Transform?[] traffic = [];
    /// <summary>World x/z the map shows: minimum corner and size (square).</summary>
    public Vector2 origin;
    public float extent = 300f;

    public static readonly Color Water = new(26, 70, 110, 235), Land = new(196, 186, 160, 235);
    Texture? map, shipIcon, dot, square;

    /// <summary>The map's world square around these points, with room to spare.</summary>
    public void Frame(IEnumerable<Vector2> points)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        if (min.X > max.X) { min = new Vector2(-150f); max = new Vector2(150f); }
        extent = MathF.Max(max.X - min.X, max.Y - min.Y) + 120f;
        origin = (min + max) / 2f - new Vector2(extent / 2f);
    }

    protected internal override void Start()
    {
        // The map covers its frame, so the frame's colour is painted into the map's pixels and the
        // frame itself left unfilled: each pixel is blended once, the look the same.
        var under = frame?.Color ?? new Color(0, 0, 0, 0);
        map = PaintMap(Scene, origin, extent, 160, under);
        if (frame != null) frame.Color = new Color(under.R, under.G, under.B, 0);
        shipIcon = Texture.Paint("MiniMapShip", 32, 32, (u, v) =>
        {
            // A slim dart with a notched tail, the bow up: no corner of it looks like another.
            float x = MathF.Abs(u - 0.5f) * 2f;
            bool body = v > 0.04f && v < 0.96f && x < (v - 0.04f) * 0.62f;
            bool notch = v > 0.7f && x < (v - 0.7f) * 1.6f;
            bool edge = body && !notch && (x > (v - 0.04f) * 0.62f - 0.16f || v > 0.88f || (v > 0.62f && x < (v - 0.62f) * 1.6f + 0.1f));
            return body && !notch ? (edge ? new Color(20, 20, 20) : Color.White) : new Color(0, 0, 0, 0);
        });
        dot = Texture.Paint("MiniMapDot", 32, 32, (u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
            return r < 0.46f ? (r > 0.32f ? new Color(20, 20, 20) : Color.White) : new Color(0, 0, 0, 0);
        });
        square = Texture.Paint("MiniMapFlag", 32, 32, (u, v) =>
            MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) < 0.42f ? (MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) > 0.3f ? new Color(20, 20, 20) : Color.White) : new Color(0, 0, 0, 0));
    }

    /// <summary>Where a world point falls in the map's rectangle (north up), clamped to its edge.</summary>
    public Vector2 ToMap(Rect r, Vector3 world)
    {
        float u = Math.Clamp((world.X - origin.X) / extent, 0.03f, 0.97f);
        float v = Math.Clamp(1f - (world.Z - origin.Y) / extent, 0.03f, 0.97f);
        return new Vector2(r.X + u * r.Width, r.Y + v * r.Height);
    }

    /// <summary>The marker now showing, which is the next stop, and the destination's marker.</summary>
    public (SceneObject? Next, SceneObject? Destination) Stops()
    {
        SceneObject? next = null;
        foreach (var m in markers) if (m != null && m.ActiveInHierarchy) { next = m; break; }
        return (next, markers.Length > 0 ? markers[^1] : null);
    }

    protected internal override void GuiPass(Gui gui)
    {
        if (frame == null || ship == null || map == null) return;
        var r = frame.ScreenRect();
        gui.DrawTexture(r, map);
        float icon = r.Width * 0.09f;
        var (next, destination) = Stops();
        if (destination != null)
        {
            var p = ToMap(r, destination.Transform.Position);
            gui.DrawTexture(new Rect(p.X - icon / 2f, p.Y - icon / 2f, icon, icon), square, DockMarkers.Done);
        }
        if (next != null && next != destination)
        {
            var p = ToMap(r, next.Transform.Position);
            // A slow pulse draws the eye to the stop that matters now.
            float s = icon * (1f + 0.25f * MathF.Sin(Time.UnscaledTime * 5f));
            gui.DrawTexture(new Rect(p.X - s / 2f, p.Y - s / 2f, s, s), dot, DockMarkers.Waiting);
        }
        foreach (var t in traffic)
        {
            if (t == null || !t.SceneObject.ActiveInHierarchy) continue;
            var p = ToMap(r, t.Position);
            float s = icon * 0.7f;
            gui.DrawTexture(new Rect(p.X - s / 2f, p.Y - s / 2f, s, s), dot, Meshes.LaunchMapColour);
        }
        var at = ToMap(r, ship.Position);
        var f = ship.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        var saved = gui.Matrix;
        gui.RotateAroundPivot(heading, at);
        float w = icon * 1.6f;
        gui.DrawTexture(new Rect(at.X - w / 2f, at.Y - w / 2f, w, w), shipIcon, Color.White);
        gui.Matrix = saved;
    }

    /// <summary>The solids that stand in the water (quays, piers, breakwaters, hulls, buoys) seen from above.</summary>
    static Texture PaintMap(Scene scene, Vector2 origin, float extent, int size, Color under)
    {
        Color land = Over(Land, under), water = Over(Water, under);
        var boxes = new List<(Vector2 Centre, Vector2 X, Vector2 Z, Vector2 Half)>();
        foreach (var c in scene.FindComponents<BoxCollider>(includeInactive: false))
        {
            if (c.IsTrigger || !c.SceneObject.IsStatic) continue;
            var b = c.Bounds;
            if (b.Max.Y < -1f || b.Min.Y > 1f) continue;
            var t = c.Transform;
            var centre = t.TransformPoint(c.Center);
            var s = t.LossyScale;
            Vector2 Flat(Vector3 v) { var q = new Vector2(v.X, v.Z); return q.LengthSquared() > 0f ? Vector2.Normalize(q) : Vector2.UnitX; }
            boxes.Add((new Vector2(centre.X, centre.Z), Flat(t.Right), Flat(t.Forward), new Vector2(MathF.Abs(c.Size.X * s.X), MathF.Abs(c.Size.Z * s.Z)) / 2f));
        }
        return Texture.Paint("MiniMap", size, size, (u, v) =>
        {
            var p = new Vector2(origin.X + u * extent, origin.Y + (1f - v) * extent);
            foreach (var (centre, x, z, half) in boxes)
            {
                var d = p - centre;
                if (MathF.Abs(Vector2.Dot(d, x)) <= half.X && MathF.Abs(Vector2.Dot(d, z)) <= half.Y) return land;
            }
            return water;
        });
    }

    /// <summary>One colour that blends over anything as <paramref name="top"/> over <paramref name="under"/> does.</summary>
    internal static Color Over(Color top, Color under)
    {
        float ta = top.A / 255f, ua = under.A / 255f, a = ta + ua * (1f - ta);
        if (a <= 0f) return new Color(0, 0, 0, 0);
        byte Mix(byte t, byte u) => (byte)Math.Clamp(MathF.Round((t * ta + u * ua * (1f - ta)) / a), 0f, 255f);
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)MathF.Round(a * 255f));
    }
}
