using System.Globalization;
using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// A dock's marker on the water: the outline of the zone that counts, the ship's berth inside it
/// and a pointer hovering over it, coloured by the dock's state.
/// </summary>
public static class DockMarkers
{
    public static readonly Color Waiting = new(255, 200, 40);
    public static readonly Color Counting = new(70, 215, 255);
    public static readonly Color Done = new(90, 235, 120);

    static readonly Dictionary<string, Mesh> cache = new();

    /// <summary>
    /// The box that counts (in the dock's axes, a solid patch when it is only a strip by the
    /// people, else an outline) and a hull of the ship's size where the ship should lie, bow ahead.
    /// </summary>
    public static Mesh Zone(DockBox counts, Vector3 hull, (float Across, float Along) lie, bool patch)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"DockZone {counts.Across},{counts.Along} {counts.Width}x{counts.Length} {hull.X}x{hull.Z} {lie.Across},{lie.Along} {patch}");
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            var b = new MeshBuilder();
            const float bar = 0.45f, lift = 0.18f, thick = 0.2f;
            float hw = counts.Width / 2f, hl = counts.Length / 2f, cx = counts.Across, cz = counts.Along;
            if (patch)
                b.AddBox(new Vector3(cx, lift + 0.02f, cz), new Vector3(counts.Width, thick, counts.Length), Color.White);
            else
            {
                b.AddBox(new Vector3(cx, lift, cz + hl - bar / 2f), new Vector3(counts.Width, thick, bar), Color.White);
                b.AddBox(new Vector3(cx, lift, cz - hl + bar / 2f), new Vector3(counts.Width, thick, bar), Color.White);
                b.AddBox(new Vector3(cx + hw - bar / 2f, lift, cz), new Vector3(bar, thick, counts.Length - 2f * bar), Color.White);
                b.AddBox(new Vector3(cx - hw + bar / 2f, lift, cz), new Vector3(bar, thick, counts.Length - 2f * bar), Color.White);
            }
            // The berth: the ship's own outline, bow ahead, in a thinner line.
            const float line = 0.2f;
            float bx = hull.X / 2f, bz = hull.Z / 2f, bow = MathF.Min(2.5f, bz);
            var pts = new[] { new Vector2(-bx, -bz), new Vector2(bx, -bz), new Vector2(bx, bz - bow), new Vector2(0f, bz), new Vector2(-bx, bz - bow) };
            for (int i = 0; i < pts.Length; i++)
            {
                var p = pts[i]; var q = pts[(i + 1) % pts.Length];
                var mid = (p + q) / 2f + new Vector2(lie.Across, lie.Along); var d = q - p;
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y));
                b.AddBox(new Vector3(mid.X, lift - 0.02f, mid.Y), new Vector3(line, thick * 0.8f, d.Length() + line), new Color(235, 235, 235), turn);
            }
            cache[key] = m = b.Build("DockZone");
            return m;
        }
    }

    /// <summary>A ring on the water round a swimmer, wide enough to read from the ship's camera at a distance.</summary>
    public static Mesh SwimmerRing => SwimmerRings.Value;

    static readonly Lazy<Mesh> SwimmerRings = new(() =>
    {
        var b = new MeshBuilder();
        MeshKit.Annulus(b, new Vector3(0f, 0.2f, 0f), 2.4f, 3.1f, 28, Color.White);
        return b.Build("SwimmerRing");
    });

    /// <summary>A chevron pointing down at the zone, seen from afar.</summary>
    public static Mesh Pointer => Pointers.Value;

    static readonly Lazy<Mesh> Pointers = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 6.4f, 0f), new Vector3(0.7f, 2f, 0.25f), Color.White);
        var swap = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
        MeshKit.Prism(b, stackalloc[] { new Vector2(-1.2f, 5.4f), new Vector2(1.2f, 5.4f), new Vector2(0f, 3.8f) }, -0.15f, 0.15f, Color.White, swap);
        return b.Build("DockPointer");
    });
}

/// <summary>
/// Colours a dock's marker by what the dock is doing: waiting for the ship, counting it in (with
/// the seconds still to go on the HUD), or done.
/// </summary>
public sealed class DockMarkerState : Component
{
    public DockPoints? pickup;
    public FinalPoint? destination;
    public MeshRenderer[] parts = [];
    /// <summary>HUD line for the seconds still to stay; written only while this dock counts.</summary>
    public Text? countdown;

    float lastTime = float.NaN;
    float sinceDrop = float.MaxValue;
    bool wrote;
    int shownTenths = -1;
    readonly char[] countdownChars = new char[48];

    public enum State { Waiting, Counting, Done }
    public State Now { get; private set; }
    public float SecondsLeft => MathF.Max(0f, pickup?.dockTime ?? destination?.dockTime ?? 0f);

    protected internal override void FrameStep()
    {
        float time = pickup?.dockTime ?? destination?.dockTime ?? 0f;
        bool done = pickup?.isTimeUp ?? destination?.isTimeUp ?? false;
        // Counted per physics step, so a frame without one must not read as a pause.
        sinceDrop = time < lastTime ? 0f : sinceDrop + Time.DeltaTime;
        lastTime = time;
        Now = done ? State.Done : sinceDrop < 0.12f ? State.Counting : State.Waiting;

        var colour = Now switch
        {
            State.Done => DockMarkers.Done,
            State.Counting => DockMarkers.Counting,
            _ => DockMarkers.Waiting,
        };
        foreach (var r in parts) r.Tint = colour;

        if (countdown == null) return;
        if (Now == State.Counting)
        {
            countdown.SceneObject.SetActive(true);
            // A new text only when the shown tenth changes, not every frame.
            int tenths = (int)MathF.Round(SecondsLeft * 10f, MidpointRounding.AwayFromZero);
            if ((!wrote || tenths != shownTenths) && countdownChars.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"Hold here {tenths / 10f:0.0} s", out int n))
                countdown.SetContent(countdownChars.AsSpan(0, n));
            shownTenths = tenths;
            wrote = true;
        }
        else if (wrote)
        {
            countdown.SceneObject.SetActive(false);
            wrote = false;
        }
    }

    protected internal override void OnDisable()
    {
        if (wrote && countdown != null) countdown.SceneObject.SetActive(false);
        wrote = false;
    }
}

/// <summary>
/// The marker over a swimmer still in the water: a ring round it and the dock's pointer above,
/// so a player can find it from the ship, not only on the map. Gone once it is aboard.
/// </summary>
public sealed class SwimmerMarker : Component
{
    public HarbourFerry.Game.Passengers.SwimmerBehavior? swimmer;

    protected internal override void FrameStep()
    {
        if (swimmer != null && swimmer.isRode) SceneObject.SetActive(false);
    }
}
