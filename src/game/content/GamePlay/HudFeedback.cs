using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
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

/// <summary>What kind of stop comes next.</summary>
public enum StopKind { Dock, Swimmer, Destination }

/// <summary>
/// The stop the guide route leads to next: the first pickup along the route not yet made, dock or
/// swimmer, and the destination once the pickups are all made. Swimmers may be rescued in any
/// order, so the next one is whichever the route reaches first of those still in the water.
/// </summary>
public sealed class NextStop : Component
{
    public gameManager? director;
    public DockPoints?[] docks = [];
    public SwimmerBehavior?[] swimmers = [];
    public Transform? destination;
    /// <summary>Pickups in route order: k is dock k, ~k (negative) is swimmer k.</summary>
    public int[] order = [];

    public StopKind Kind { get; private set; } = StopKind.Destination;
    /// <summary>Where the next stop is; a swimmer's moves as it swims.</summary>
    public Transform? Target { get; private set; }
    /// <summary>The swimmer that is the next stop, if one is.</summary>
    public SwimmerBehavior? Swimmer { get; private set; }

    /// <summary>Re-reads the stops: cheap (a handful of flags), so every reader calls it and none sees a stale frame.</summary>
    public void Refresh()
    {
        Kind = StopKind.Destination;
        Target = destination;
        Swimmer = null;
        if (director != null && director.parkingCounter >= director.pickupParking) return;
        foreach (int k in order)
        {
            if (k >= 0)
            {
                var d = k < docks.Length ? docks[k] : null;
                if (d == null || d.isTimeUp) continue;
                (Kind, Target) = (StopKind.Dock, d.Transform);
                return;
            }
            var s = ~k < swimmers.Length ? swimmers[~k] : null;
            if (s == null || s.isRode || !s.SceneObject.ActiveInHierarchy) continue;
            (Kind, Target, Swimmer) = (StopKind.Swimmer, s.Transform, s);
            return;
        }
    }

    /// <summary>
    /// The level's pickups in the order its route reaches them: each dock or swimmer (the middle of
    /// its loop) goes with the route point nearest to it.
    /// </summary>
    public static int[] RouteOrder(Level level)
    {
        var stops = new List<(int Stop, int At)>();
        for (int k = 0; k < level.Pickups.Length; k++) stops.Add((k, Nearest(level.Route, new Vector2(level.Pickups[k].X, level.Pickups[k].Z))));
        for (int k = 0; k < level.Swimmers.Length; k++)
        {
            var mid = Vector2.Zero;
            foreach (var (x, z) in level.Swimmers[k].Loop) mid += new Vector2(x, z);
            if (level.Swimmers[k].Loop.Length > 0) mid /= level.Swimmers[k].Loop.Length;
            stops.Add((~k, Nearest(level.Route, mid)));
        }
        // Stable: two stops by one route point keep docks before swimmers, each in its own order.
        return stops.OrderBy(s => s.At).Select(s => s.Stop).ToArray();
    }

    static int Nearest((float X, float Z)[] route, Vector2 p)
    {
        int best = route.Length;
        float bestD = float.MaxValue;
        for (int i = 0; i < route.Length; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(route[i].X, route[i].Z), p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}

/// <summary>
/// A small map of the harbour in a HUD corner: the quays and other solids, the ship with its
/// heading, the dock whose marker shows, the swimmers still in the water, the destination, and a
/// ring round whichever of them is the next stop.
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
    /// <summary>The next stop, ringed on the map whatever its kind; its swimmers are drawn while in the water.</summary>
    public NextStop? next;
    /// <summary>The map whose picture this one shows (same square, same frame colour), so it is painted once.</summary>
    public HarbourMiniMap? copyOf;
    Texture? picture;

    Texture Picture(Color under) => picture ??= PaintMap(Scene, origin, extent, 160, under);

    public static readonly Color Water = new(26, 70, 110, 235), Land = new(196, 186, 160, 235);
    public static readonly Color Halo = new(255, 255, 255);
    Texture? map, shipIcon, dot, square, buoy, ring;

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
        map = (copyOf ?? this).Picture(under);
        if (frame != null) frame.Color = new Color(under.R, under.G, under.B, 0);
        shipIcon = Texture.Paint("MiniMapShip", 64, 64, (u, v) =>
        {
            // A bold arrow, bow up: a wide head on a narrow shaft, so the heading reads at a glance.
            float x = MathF.Abs(u - 0.5f) * 2f;
            static bool In(float x, float v, float m) =>
                (v >= 0.04f + 1.6f * m && v <= 0.58f - m && x <= (v - 0.04f) / 0.54f * 0.95f - 1.2f * m)
                || (v >= 0.3f && v <= 0.96f - m && x <= 0.4f - m);
            return In(x, v, 0f) ? (In(x, v, 0.09f) ? Color.White : new Color(15, 15, 15)) : new Color(0, 0, 0, 0);
        });
        buoy = Texture.Paint("MiniMapSwimmer", 32, 32, (u, v) =>
        {
            // A lifebuoy: red and white quarters in a dark rim, unlike any dock mark.
            float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
            if (r >= 0.48f || r < 0.16f) return new Color(0, 0, 0, 0);
            if (r > 0.4f || r < 0.22f) return new Color(15, 15, 15);
            return (dx > 0f) == (dy > 0f) ? new Color(235, 40, 40) : Color.White;
        });
        ring = Texture.Paint("MiniMapHalo", 32, 32, (u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
            return r < 0.48f && r > 0.38f ? Color.White : r <= 0.38f && r > 0.33f ? new Color(15, 15, 15, 200) : new Color(0, 0, 0, 0);
        });
        dot = Texture.Paint("MiniMapDot", 32, 32, (u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
            return r < 0.46f ? (r > 0.32f ? new Color(20, 20, 20) : Color.White) : new Color(0, 0, 0, 0);
        });
        square = Texture.Paint("MiniMapFlag", 32, 32, (u, v) =>
            MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) < 0.42f ? (MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) > 0.3f ? new Color(20, 20, 20) : Color.White) : new Color(0, 0, 0, 0));
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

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

    Frontend.ControlsHint? hint;
    bool hintSearched;

    protected internal override void GuiPass(Gui gui)
    {
        if (frame == null || ship == null || map == null) return;
        var r = frame.ScreenRect();
        // The GUI pass draws over every widget, so a map under the open controls hint would cover its text.
        if (!hintSearched) { hint = Scene.FindComponents<Frontend.ControlsHint>(includeInactive: true).FirstOrDefault(); hintSearched = true; }
        if (hint is { IsOpen: true, panel: { } open } && open.GetComponent<Image>() is { } back && Overlap(back.ScreenRect(), r)) return;
        gui.DrawTexture(r, map);
        float icon = r.Width * 0.09f;
        // A slow pulse draws the eye to the stop that matters now.
        float pulse = 1f + 0.25f * MathF.Sin(Time.UnscaledTime * 5f);
        var (dock, destination) = Stops();
        next?.Refresh();
        var target = next?.Target;
        if (destination != null)
        {
            var p = ToMap(r, destination.Transform.Position);
            float s = next?.Kind == StopKind.Destination ? icon * pulse : icon;
            gui.DrawTexture(new Rect(p.X - s / 2f, p.Y - s / 2f, s, s), square, DockMarkers.Done);
        }
        if (dock != null && dock != destination)
        {
            var p = ToMap(r, dock.Transform.Position);
            float s = next?.Kind == StopKind.Dock ? icon * pulse : icon;
            gui.DrawTexture(new Rect(p.X - s / 2f, p.Y - s / 2f, s, s), dot, DockMarkers.Waiting);
        }
        if (next != null)
        {
            // The next swimmer last, on top of any neighbour it overlaps.
            foreach (var swimmer in next.swimmers)
                if (swimmer != null && swimmer.Transform != target) Swimmer(gui, r, swimmer, icon);
            if (next.Swimmer is { } now) Swimmer(gui, r, now, icon * pulse);
        }
        foreach (var t in traffic)
        {
            if (t == null || !t.SceneObject.ActiveInHierarchy) continue;
            var p = ToMap(r, t.Position);
            float s = icon * 0.7f;
            gui.DrawTexture(new Rect(p.X - s / 2f, p.Y - s / 2f, s, s), dot, Meshes.LaunchMapColour);
        }
        if (target != null)
        {
            // The next stop wears a ring, so a glance tells it from the other marks.
            var p = ToMap(r, target.Position);
            float s = icon * 2.1f;
            gui.DrawTexture(new Rect(p.X - s / 2f, p.Y - s / 2f, s, s), ring, Halo);
        }
        var at = ToMap(r, ship.Position);
        var f = ship.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        var saved = gui.Matrix;
        gui.RotateAroundPivot(heading, at);
        float w = r.Width * 0.15f;
        gui.DrawTexture(new Rect(at.X - w / 2f, at.Y - w / 2f, w, w), shipIcon, Color.White);
        gui.Matrix = saved;
    }

    void Swimmer(Gui gui, Rect r, SwimmerBehavior swimmer, float size)
    {
        if (swimmer.isRode || !swimmer.SceneObject.ActiveInHierarchy) return;
        var p = ToMap(r, swimmer.Transform.Position);
        gui.DrawTexture(new Rect(p.X - size / 2f, p.Y - size / 2f, size, size), buoy, Color.White);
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
