using System.Text;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>
/// What the desktop adds to every scene once it is built: the frame-time display (shown when the
/// player asks for it), and in the level: the HUD buttons' keys, the controls hint and the text size.
/// </summary>
public static class DesktopExtras
{
    public const string FrameTimeName = "Frame Time";
    public const string HintName = "Controls Hint";

    public static void Decorate(Scene scene)
    {
        var fps = scene.CreateObject(FrameTimeName);
        var shown = scene.CreateObject(FrameTimeName + " Text", fps);
        var text = shown.AddComponent<Text>();
        text.Rect = new Rect(12, 694, 260, 22);
        text.Anchor = Widget.BottomLeft;
        text.FontSize = 18f;
        text.Align = TextAlign.Left;
        text.Order = 50;
        // On the text's own object, so nothing is measured or formatted while the display is off.
        shown.AddComponent<displayFPS>().fpsText = text;
        fps.AddComponent<FrameTimeSwitch>().text = shown;
        shown.SetActive(Options.On(scene.Engine.Prefs, OptionKeys.ShowFrameTime));

        if (scene.Name != "GamePlay") return;
        ScaleText(scene, Options.TextScale(scene.Engine.Prefs));
        KeyCaps(scene);
        Hint(scene);
        NextStop(scene);
    }

    // The next stop in words, under the stops counter, so the HUD does not rely on the markers' colour.
    static void NextStop(Scene scene)
    {
        if (scene.FindIncludingInactive("HUD") is not { } hud) return;
        var t = scene.CreateObject("Next Stop", hud).AddComponent<Text>();
        // Wide enough that the longest line, the wall hints, stays on one line, clear of the dock countdown.
        t.Rect = new Rect(664, 118, 600, 24);
        t.Anchor = Widget.TopRight;
        t.FontSize = 18f;
        t.Align = TextAlign.Right;
        t.Order = 5;
        t.SceneObject.AddComponent<NextStopLabel>().text = t;
        scene.FindIncludingInactive("Hull Volume")?.AddComponent<WallTouch>();
    }

    /// <summary>Button labels grow at most this much: a label does not wrap, so more would spill out of its button.</summary>
    public const float MaxButtonTextScale = 1.2f;

    /// <summary>Bigger HUD and dialog text for players who need it; the rectangles stay, long text wraps.</summary>
    public static void ScaleText(Scene scene, float k)
    {
        if (k == 1f) return;
        foreach (var t in scene.FindComponents<Text>(includeInactive: true)) t.FontSize *= k;
        foreach (var b in scene.FindComponents<Button>(includeInactive: true)) b.FontSize *= MathF.Min(k, MaxButtonTextScale);
    }

    static readonly (string Button, GameAction Action)[] Caps =
        [("Race", GameAction.Ahead), ("Brake", GameAction.Astern), ("Left", GameAction.Left), ("Right", GameAction.Right), ("Pause Button", GameAction.Pause)];

    // A small label under each on-screen button with the key that presses it.
    static void KeyCaps(Scene scene)
    {
        foreach (var (name, action) in Caps)
        {
            if (scene.FindIncludingInactive(name)?.GetComponent<Button>() is not { } b) continue;
            var cap = scene.CreateObject(name + " Key", b.SceneObject).AddComponent<Text>();
            var r = b.Rect;
            cap.Rect = name == "Pause Button" ? new Rect(r.X - 20, r.Y + r.Height, r.Width + 40, 20) : new Rect(r.X, r.Y - 24, r.Width, 22);
            cap.Anchor = b.Anchor;
            cap.FontSize = 17f;
            cap.Order = b.Order + 1;
            cap.SceneObject.AddComponent<KeyCap>().Bind(cap, action);
        }
    }

    static void Hint(Scene scene)
    {
        var hint = scene.CreateObject(HintName);
        var panel = scene.CreateObject(HintName + " Panel", hint);
        var back = panel.AddComponent<Image>();
        back.Rect = new Rect(330, 150, 620, 330);
        back.Color = new Color(8, 24, 44, 235);
        back.CornerRadius = 0.06f;
        back.Order = 40;
        var body = scene.CreateObject(HintName + " Text", panel).AddComponent<Text>();
        body.Rect = new Rect(360, 160, 560, 310);
        body.FontSize = 21f;
        body.Align = TextAlign.Left;
        body.Order = 41;
        var tag = scene.CreateObject(HintName + " Tag", hint).AddComponent<Text>();
        tag.Rect = new Rect(1000, 92, 264, 22);
        tag.Anchor = Widget.TopRight;
        tag.FontSize = 16f;
        tag.Align = TextAlign.Right;
        tag.Order = 5;
        var c = hint.AddComponent<ControlsHint>();
        c.panel = panel;
        c.text = body;
        c.tag = tag;
        panel.SetActive(false);
    }

    /// <summary>Every control, as the hint during play lists them.</summary>
    public static string HintText()
    {
        var k = ControlBindings.Current;
        var sb = new StringBuilder("Controls\n");
        sb.Append($"Ahead: {k.KeysText(GameAction.Ahead)}   Astern: {k.KeysText(GameAction.Astern)}\n");
        sb.Append($"Steer: {k.KeysText(GameAction.Left)} and {k.KeysText(GameAction.Right)}\n");
        sb.Append($"Pause / resume: {k.KeysText(GameAction.Pause)}\n");
        sb.Append("Mouse: click or hold the on-screen buttons; drag the wheel in wheel mode\n");
        sb.Append("Tilt mode: hold the right mouse button and move sideways to tilt\n");
        sb.Append("Gamepad: triggers for throttle, stick to steer, Start to pause\n");
        sb.Append("F11 or Alt+Enter: full screen   PrintScreen: screenshot\n");
        sb.Append($"{k.KeysText(GameAction.ControlsHint)}: close this hint");
        return sb.ToString();
    }
}

/// <summary>Shows the frame time only while the player has it switched on.</summary>
public sealed class FrameTimeSwitch : Component
{
    public SceneObject? text;
    protected internal override void FrameStep()
    {
        bool on = Options.On(Prefs, OptionKeys.ShowFrameTime);
        if (text != null && text.ActiveSelf != on) text.SetActive(on);
    }
}

/// <summary>Says what comes next: a dock or a swimmer (and which pickup of how many), or the destination.</summary>
public sealed class NextStopLabel : Component
{
    public Text? text;
    int shownCounter = -1, shownTotal = -1;
    Content.StopKind shownKind;
    Mission.gameManager? director;
    Content.NextStop? next;
    bool searched;

    public static string For(Mission.gameManager g, Content.StopKind kind) => g.parkingCounter < g.pickupParking
        ? kind == Content.StopKind.Swimmer
            ? $"next: swimmer, pickup {g.parkingCounter + 1} of {g.pickupParking}"
            : $"next: dock, pickup {g.parkingCounter + 1} of {g.pickupParking}"
        : "next: destination dock";

    /// <summary>
    /// Near the next swimmer: a swimmer touched at full ahead or astern is not hauled aboard, and a
    /// newcomer holding the throttle never finds that out from the map alone. Aim first: with the
    /// throttle off the rudder has no thrust to turn the ship, and a tester let go at 30 m and
    /// circled the swimmer half a minute.
    /// </summary>
    public const string SwimmerClose = "swimmer close: aim at them, then throttle off and drift on";
    public const float SwimmerCloseBy = 30f;

    /// <summary>Said for a while after a swimmer is hauled aboard, which nothing else on the screen marks.</summary>
    public const string SwimmerAboard = "swimmer aboard! ";
    public const float SwimmerAboardFor = 3f;

    /// <summary>
    /// Near the next dock, where the ship's middle is from its box: a pickup counts the middle, and
    /// from the chase camera the hull hides the box's near side.
    /// </summary>
    public const float DockCloseBy = 30f;
    public const string InDockBox = "in the dock box: hold still";

    /// <summary>
    /// How far the box lies from the ship's middle, ahead (negative: astern) and to the right
    /// (negative: left) of the ship; zero both ways with the middle inside.
    /// </summary>
    public static (float Ahead, float Right) ToDockBox(System.Numerics.Vector3 middle, System.Numerics.Vector3 forward, Transform box, System.Numerics.Vector3 size)
    {
        var inverse = System.Numerics.Quaternion.Inverse(box.Rotation);
        var local = System.Numerics.Vector3.Transform(middle - box.Position, inverse);
        var near = new System.Numerics.Vector3(Math.Clamp(local.X, -size.X / 2f, size.X / 2f), local.Y, Math.Clamp(local.Z, -size.Z / 2f, size.Z / 2f));
        var way = System.Numerics.Vector3.Transform(near - local, box.Rotation);
        var f = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(forward.X, forward.Z));
        // The ship's right in the ground plane, y up.
        var r = new System.Numerics.Vector2(f.Y, -f.X);
        return (way.X * f.X + way.Z * f.Y, way.X * r.X + way.Z * r.Y);
    }

    /// <summary>The line for a box this far ahead and to the right, in whole metres.</summary>
    public static int WriteDockHint(Span<char> into, int ahead, int right)
    {
        if (ahead == 0 && right == 0) return InDockBox.AsSpan().TryCopyTo(into) ? InDockBox.Length : 0;
        var w = new SpanWriter(into);
        w.Add("dock box: ");
        if (ahead != 0) { w.Add(Math.Abs(ahead)); w.Add(ahead > 0 ? " m ahead" : " m astern"); }
        if (ahead != 0 && right != 0) w.Add(", ");
        if (right != 0) { w.Add(Math.Abs(right)); w.Add(right > 0 ? " m right" : " m left"); }
        return w.Length;
    }

    ref struct SpanWriter(Span<char> into)
    {
        readonly Span<char> buffer = into;
        public int Length;
        public void Add(ReadOnlySpan<char> s) { if (s.TryCopyTo(buffer[Length..])) Length += s.Length; }
        public void Add(int n) { if (n.TryFormat(buffer[Length..], out int k, default, System.Globalization.CultureInfo.InvariantCulture)) Length += k; }
    }

    /// <summary>
    /// Said while the hull lies against a wall and the helm is over: the thrust swings the stern
    /// into the wall, so the ship cannot turn away until it backs off, which a newcomer never guesses.
    /// </summary>
    public const string AgainstWall = "against the wall: go astern a moment to turn away";
    /// <summary>
    /// The same with the wall along one side: astern, the rudder swings the stern its way, so the
    /// rudder away from the wall takes the stern off it (a few seconds: the bow swings in as it
    /// does, and going ahead too soon puts it on the wall) and then, ahead, turns the bow away.
    /// </summary>
    public const string AgainstWallLeft = "wall to the left: right rudder, astern till clear, then ahead";
    public const string AgainstWallRight = "wall to the right: left rudder, astern till clear, then ahead";
    public const float AgainstWallAfter = 1.5f;

    /// <summary>
    /// Said while the way on lies behind the ship and a solid is close ahead of the bow, as when
    /// a stop is done at a berth that ends at a quay or in a slip: there is no room to turn under
    /// power there, and a newcomer turning into the wall never guesses to back out first.
    /// </summary>
    public const string BackOut = "wall ahead, way on behind: back out astern first";
    /// <summary>The bow is this close to the solid ahead; and the way on more than this many degrees off the bow.</summary>
    public const float BackOutRoom = 14f, BackOutBearing = 110f;

    WallTouch? touch;
    Ship.BoatController? boat;
    // The stop whose box was last looked up, and that box (null: it has none).
    Transform? boxOf;
    BoxCollider? box;
    BoxCollider? finalZone;
    Mission.FinalPoint? finalPoint;
    float finalTimeBefore = float.NaN, sinceFinalDrop = float.MaxValue;
    bool finalSearched;
    System.Numerics.Vector2 hullHalf;

    /// <summary>What the line says now (empty before its first frame).</summary>
    public string Shown => text?.Content ?? "";

    enum Line { None, Plain, Dock, Wall, BackOut }
    Mission.PlayerAI? arrow;
    Mission.HarbourOutline? harbour;
    Line shownLine;
    (int Ahead, int Right) shownWay;
    readonly char[] dockChars = new char[64];
    Transform? ship;
    bool shownClose, shownAboard;
    Passengers.SwimmerBehavior[] swimmers = [];
    int rescued;
    float aboardFor;

    protected internal override void FrameStep()
    {
        // Found once: a search walks the whole scene.
        director ??= Find(Mission.gameManager.ObjectName)?.GetComponent<Mission.gameManager>();
        if (!searched)
        {
            next = Scene.FindComponents<Content.NextStop>(includeInactive: true).FirstOrDefault();
            swimmers = Scene.FindComponents<Passengers.SwimmerBehavior>(includeInactive: true).ToArray();
            arrow = Scene.FindComponent<Mission.PlayerAI>();
            harbour = Mission.HarbourOutline.Shared(Scene);
            searched = true;
        }
        if (text == null || director is not { } g) return;
        int aboard = 0;
        foreach (var sw in swimmers) if (sw.isRode) aboard++;
        if (aboard > rescued) aboardFor = SwimmerAboardFor;
        rescued = aboard;
        aboardFor = MathF.Max(0f, aboardFor - Time.DeltaTime);
        bool saying = aboardFor > 0f;
        next?.Refresh();
        var kind = next?.Kind ?? Content.StopKind.Dock;
        ship ??= Find("Player")?.Transform;
        bool close = kind == Content.StopKind.Swimmer && next?.Target is { } swimmer && ship != null
            && System.Numerics.Vector3.Distance(swimmer.Position, ship.Position) < SwimmerCloseBy;
        touch ??= Scene.FindComponent<WallTouch>();
        boat ??= ship?.SceneObject.GetComponent<Ship.BoatController>();
        var way = close || saying || ship == null ? null : WayToBox(g, kind, ship);
        if (!close && way != (0, 0) && touch is { TouchingFor: >= AgainstWallAfter } && boat is { steer: not 0f })
        {
            var said = ship == null ? AgainstWall : WallSide(ship) switch { < 0 => AgainstWallLeft, > 0 => AgainstWallRight, _ => AgainstWall };
            if (shownLine == Line.Wall && ReferenceEquals(said, text.Content)) return;
            shownLine = Line.Wall;
            text.Content = said;
            return;
        }
        if (!close && way == null && ship != null && BoxedIn(ship))
        {
            if (shownLine == Line.BackOut) return;
            shownLine = Line.BackOut;
            text.Content = BackOut;
            return;
        }
        if (way is { } w)
        {
            if (shownLine == Line.Dock && w == shownWay) return;
            (shownLine, shownWay) = (Line.Dock, w);
            text.SetContent(dockChars.AsSpan(0, WriteDockHint(dockChars, w.Ahead, w.Right)));
            return;
        }
        // New text only when a pickup is made or the next stop changes, not every frame.
        if (shownLine == Line.Plain && g.parkingCounter == shownCounter && g.pickupParking == shownTotal && kind == shownKind && close == shownClose && saying == shownAboard) return;
        shownLine = Line.Plain;
        shownCounter = g.parkingCounter;
        shownTotal = g.pickupParking;
        shownKind = kind;
        shownClose = close;
        shownAboard = saying;
        text.Content = close ? SwimmerClose : saying ? SwimmerAboard + For(g, kind) : For(g, kind);
    }

    /// <summary>
    /// Whole metres from the ship to the next stop's box, when it is within reach of the hint: for
    /// a pickup from the ship's middle (what counts there), for the destination from the hull's
    /// ends and sides (any touch of the hull counts there).
    /// </summary>
    (int Ahead, int Right)? WayToBox(Mission.gameManager g, Content.StopKind kind, Transform ship)
    {
        BoxCollider? zone;
        var shrink = System.Numerics.Vector2.Zero;
        if (kind == Content.StopKind.Dock && g.parkingCounter < g.pickupParking && next?.Target is { } target)
        {
            if (boxOf != target) (boxOf, box) = (target, target.SceneObject.GetComponent<BoxCollider>());
            zone = box;
        }
        else if (kind == Content.StopKind.Destination && g.parkingCounter >= g.pickupParking)
        {
            if (!finalSearched)
            {
                finalPoint = Scene.FindComponents<Mission.FinalPoint>().FirstOrDefault();
                finalZone = finalPoint?.SceneObject.GetComponent<BoxCollider>();
                hullHalf = touch?.SceneObject.GetComponent<BoxCollider>() is { } volume ? new System.Numerics.Vector2(volume.Size.Z, volume.Size.X) / 2f : default;
                finalSearched = true;
            }
            // The measure from the hull's ends is square to the ship; at an angle a corner can
            // touch first, and then the box is counting whatever the measure says. It counts per
            // physics step, so a frame without one is no pause.
            float left = finalPoint?.dockTime ?? float.NaN;
            sinceFinalDrop = left < finalTimeBefore ? 0f : sinceFinalDrop + Time.DeltaTime;
            finalTimeBefore = left;
            (zone, shrink) = (finalZone, hullHalf);
        }
        else return null;
        if (zone == null) return null;
        var (a, r) = ToDockBox(ship.Position, ship.Forward, zone.Transform, zone.Size);
        (a, r) = (Shrink(a, shrink.X), Shrink(r, shrink.Y));
        if (kind == Content.StopKind.Destination && sinceFinalDrop < 0.12f && MathF.Abs(a) < CornerIn && MathF.Abs(r) < CornerIn) return (0, 0);
        return a * a + r * r < DockCloseBy * DockCloseBy ? (Metres(a), Metres(r)) : null;
    }

    // The way on is the arrow's point; cheap test first, as the solids are walked only when it is behind.
    bool BoxedIn(Transform ship)
    {
        if (arrow?.currentPoint is not { } point || harbour == null) return false;
        var at = new System.Numerics.Vector2(ship.Position.X, ship.Position.Z);
        var f = new System.Numerics.Vector2(ship.Forward.X, ship.Forward.Z);
        var to = new System.Numerics.Vector2(point.Transform.Position.X, point.Transform.Position.Z) - at;
        if (f.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return false;
        f = System.Numerics.Vector2.Normalize(f);
        if (System.Numerics.Vector2.Dot(f, System.Numerics.Vector2.Normalize(to)) > MathF.Cos(BackOutBearing * MathF.PI / 180f)) return false;
        var size = Content.ShipTrialScene.HullSize;
        return harbour.FirstAhead(at, f, size.Z / 2f + BackOutRoom, size.X / 2f + 0.5f, least: 4f) < size.Z / 2f + BackOutRoom;
    }

    /// <summary>
    /// Which side the wall the hull lies against is on: -1 left, 1 right, 0 ahead, astern or both
    /// sides alike. Looked for from the bow's shoulder, the middle and the stern, a metre and a half out.
    /// </summary>
    int WallSide(Transform ship)
    {
        if (harbour == null) return 0;
        var f = new System.Numerics.Vector2(ship.Forward.X, ship.Forward.Z);
        if (f.LengthSquared() < 1e-6f) return 0;
        f = System.Numerics.Vector2.Normalize(f);
        var right = new System.Numerics.Vector2(f.Y, -f.X);
        var at = new System.Numerics.Vector2(ship.Position.X, ship.Position.Z);
        var size = Content.ShipTrialScene.HullSize;
        float reach = size.X / 2f + 1.5f, l = float.MaxValue, r = float.MaxValue;
        foreach (float along in stackalloc[] { size.Z * 0.3f, 0f, -size.Z * 0.45f })
        {
            var from = at + f * along;
            l = MathF.Min(l, harbour.FirstAhead(from, -right, reach, 0.5f));
            r = MathF.Min(r, harbour.FirstAhead(from, right, reach, 0.5f));
        }
        if (l >= reach && r >= reach) return 0;
        return MathF.Abs(l - r) < 0.3f ? 0 : l < r ? -1 : 1;
    }

    /// <summary>How far the square measure can miss a hull corner that is already in the box.</summary>
    const float CornerIn = 2.5f;

    static float Shrink(float d, float by) => MathF.Sign(d) * MathF.Max(0f, MathF.Abs(d) - by);

    // Under half a metre reads as there; anything more at least one metre, so "0 m" is never said.
    static int Metres(float d) => MathF.Abs(d) < 0.5f ? 0 : Math.Sign(d) * Math.Max(1, (int)MathF.Round(MathF.Abs(d)));
}

/// <summary>Keeps a HUD button's key label in step with the player's bindings.</summary>
public sealed class KeyCap : Component
{
    Text? text;
    GameAction action;
    ControlBindings? shownFor;
    int shownVersion = -1;

    public void Bind(Text t, GameAction a) { text = t; action = a; Refresh(); }

    void Refresh()
    {
        var keys = ControlBindings.Current;
        if (text == null || (ReferenceEquals(keys, shownFor) && keys.Version == shownVersion)) return;
        shownFor = keys;
        shownVersion = keys.Version;
        text.Content = keys.KeysText(action);
    }

    protected internal override void FrameStep() => Refresh();
}

/// <summary>The controls hint: its key opens and closes it during play; it never stops the clock.</summary>
public sealed class ControlsHint : Component
{
    public SceneObject? panel;
    public Text? text;
    public Text? tag;

    public bool IsOpen => panel is { ActiveSelf: true };
    ControlBindings? shownFor;
    int shownVersion = -1;

    protected internal override void FrameStep()
    {
        var keys = ControlBindings.Current;
        if (tag != null && (!ReferenceEquals(keys, shownFor) || keys.Version != shownVersion))
        {
            shownFor = keys;
            shownVersion = keys.Version;
            tag.Content = $"{keys.KeysText(GameAction.ControlsHint)}: controls";
        }
        if (!keys.AnyPressed(Input, GameAction.ControlsHint) || panel == null) return;
        if (text != null) text.Content = DesktopExtras.HintText();
        panel.SetActive(!panel.ActiveSelf);
    }
}

/// <summary>How long the ship's hull volume has lain against a wall or a metal solid without a break.</summary>
public sealed class WallTouch : Component
{
    int touching;
    public float TouchingFor { get; private set; }

    protected internal override void TriggerEnter(Collider other) { if (Solid(other)) touching++; }
    protected internal override void TriggerExit(Collider other) { if (Solid(other)) touching = Math.Max(0, touching - 1); }

    protected internal override void FrameStep() => TouchingFor = touching > 0 ? TouchingFor + Time.DeltaTime : 0f;

    static bool Solid(Collider c) => !c.IsTrigger && c.SceneObject.Tag is "Wall" or "Metal";
}
