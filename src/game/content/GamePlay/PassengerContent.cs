using System.Numerics;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// The people of a level as the passenger components expect them: waiting civilians who jump or
/// walk aboard, passengers who walk ashore at the destination (one of them followed by the
/// camera, past the helicopter trigger), and swimmers on their loops.
/// </summary>
public static class PassengerContent
{
    /// <summary>How far off a pier or quay edge a spot may lie and still count as standing on it.</summary>
    public const float EdgeSlack = 2f;

    /// <summary>Walking surface at a point of the map: a pier's deck, a quay's paving (or just off their edge), else the sea.</summary>
    public static float GroundAt(float x, float z, float slack = EdgeSlack)
    {
        float best = 0f;
        foreach (var p in HarbourMap.Pieces)
        {
            if (p.Kind != PieceKind.Pier && p.Kind != PieceKind.Land) continue;
            var local = Vector3.Transform(new Vector3(x - p.X, 0f, z - p.Z), MathX.Euler(0f, -p.Heading, 0f));
            if (MathF.Abs(local.X) > p.W / 2f + slack || MathF.Abs(local.Z) > p.D / 2f + slack) continue;
            best = MathF.Max(best, p.Kind == PieceKind.Pier ? Meshes.PierTop : Meshes.QuayTop + 0.02f);
        }
        return best;
    }

    static Vector3 OnGround(float x, float z) => new(x, GroundAt(x, z), z);

    static Figures.Kind KindOf(string name) => name.StartsWith("Female", StringComparison.Ordinal) ? Figures.Kind.Female : Figures.Kind.Male;
    static string TagOf(string name) => KindOf(name) == Figures.Kind.Female ? "Female" : "Male";

    /// <summary>A passenger waiting at a pickup: a jumping civilian or a walker heading for its point (or the ship's gangway).</summary>
    public static SceneObject Waiting(Scene scene, SceneObject group, Passenger p, int index, SceneObject ship)
    {
        var o = Person(scene, group, p.Name, TagOf(p.Name), OnGround(p.X, p.Z), p.Heading, KindOf(p.Name), index);
        if (p.How == Boarding.Walk)
        {
            var clips = o.AddComponent<ClipPlayer>();
            FigureMotion.AddPassengerClips(clips);
            var walker = o.AddComponent<MovetoWayPoint>();
            walker.Stop = p.Stop;
            SceneObject? point = p.Path.Length > 0
                ? Point(scene, $"{p.Name} Waypoint", group, OnGround(p.Path[0].X, p.Path[0].Z))
                : ship.Transform.FindChild(ShipAssembly.GangwayName)?.SceneObject;
            walker.wayPoints = new[] { point };
            return o;
        }
        o.AddComponent<Animator>().Graph = FigureMotion.CivilianGraph;
        var civilian = o.AddComponent<CivilainBehavior>();
        civilian.thisTransform = o.Transform;
        civilian.helpSoundNear = KindOf(p.Name) == Figures.Kind.Female ? GameSounds.HelpCallFemale : GameSounds.HelpCallMale;
        civilian.helpSoundFar = GameSounds.HelpCallFar;
        civilian.ThanksSound = GameSounds.ThankYou;
        return o;
    }

    /// <summary>
    /// The destination's group of leaving passengers. They step off wherever the ship actually
    /// lies: each starts on a deck seat and walks its path ashore. The followed one carries the
    /// tag the follow camera looks for, and a helicopter trigger waits at the end of its path.
    /// </summary>
    public static heliTrigger? Arrivals(Scene scene, SceneObject group, Passenger[] passengers, SceneObject ship)
    {
        heliTrigger? trigger = null;
        passengers = Array.ConvertAll(passengers, WithWayAshore);
        int followed = Array.FindIndex(passengers, q => q.Followed);
        if (followed < 0) followed = Array.FindIndex(passengers, q => q.Path.Length > 0);
        for (int i = 0; i < passengers.Length; i++)
        {
            var p = passengers[i];
            string tag = i == followed ? CamFollow.TargetTag : TagOf(p.Name);
            var o = Person(scene, group, p.Name, tag, OnGround(p.X, p.Z), p.Heading, KindOf(p.Name), i + 3);
            var clips = o.AddComponent<ClipPlayer>();
            FigureMotion.AddPassengerClips(clips);
            o.AddComponent<PlayOnStart>().clip = "walk";
            var walker = o.AddComponent<unboardedCiviliansBehave>();
            walker.Stop = p.Stop;
            walker.wayPoints = new SceneObject?[p.Path.Length];
            for (int k = 0; k < p.Path.Length; k++)
                walker.wayPoints[k] = Point(scene, $"{p.Name} Ashore {k + 1}", group, OnGround(p.Path[k].X, p.Path[k].Z));
            if (i == followed && p.Path.Length > 0)
            {
                var end = walker.wayPoints[^1]!.Transform.Position;
                var volume = scene.CreateObject("Heli Trigger", group);
                volume.Transform.Position = end + Vector3.UnitY;
                var box = volume.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(3f, 3f, 3f);
                trigger = volume.AddComponent<heliTrigger>();
                trigger.campSound = GameSounds.Camp;
                trigger.heliSound = GameSounds.HelicopterStart;
                trigger.heliFlyingSound = GameSounds.HelicopterFlight;
            }
        }
        group.AddComponent<StepOffTheShip>().ship = ship;
        return trigger;
    }

    /// <summary>
    /// A leaving passenger given no path steps onto its spot on the quay and a few metres
    /// further inland, away from the ship it faced while waiting.
    /// </summary>
    static Passenger WithWayAshore(Passenger p)
    {
        if (p.Path.Length > 0) return p;
        float h = p.Heading * MathX.Deg2Rad;
        return p with { Path = new[] { (p.X, p.Z), (p.X - 3f * MathF.Sin(h), p.Z - 3f * MathF.Cos(h)) } };
    }

    /// <summary>A swimmer on its loop: solid capsule, swim, climb and seated clips, a splash when it is hauled out.</summary>
    public static SceneObject Swimmer(Scene scene, SceneObject group, Swimmer s, int index, SceneObject ship)
    {
        var start = s.Loop.Length > 0 ? new Vector3(s.Loop[0].X, 0f, s.Loop[0].Z) : Vector3.Zero;
        var o = Person(scene, group, s.Name, "Swimmer", start, 0f, Figures.Kind.Swimmer, index + 5, trigger: false);
        var clips = o.AddComponent<ClipPlayer>();
        FigureMotion.AddSwimmerClips(clips);
        o.AddComponent<PlayOnStart>().clip = "swim";
        var swimmer = o.AddComponent<SwimmerBehavior>();
        swimmer.Stop = s.Stop;
        swimmer.Player = ship.Transform;
        swimmer.wayPoints = new SceneObject?[s.Loop.Length];
        for (int k = 0; k < s.Loop.Length; k++)
            swimmer.wayPoints[k] = Point(scene, $"{s.Name} Loop {k + 1}", group, new Vector3(s.Loop[k].X, 0f, s.Loop[k].Z));
        o.AddComponent<RescueSplash>();
        var marker = scene.CreateObject(s.Name + " Marker", o);
        var ring = marker.AddComponent<MeshRenderer>();
        ring.Mesh = DockMarkers.SwimmerRing;
        ring.Tint = DockMarkers.Waiting;
        var pointer = scene.CreateObject(s.Name + " Pointer", marker);
        pointer.Transform.LocalPosition = new Vector3(0f, -1.5f, 0f);
        var arrow = pointer.AddComponent<MeshRenderer>();
        arrow.Mesh = DockMarkers.Pointer;
        arrow.Tint = DockMarkers.Waiting;
        pointer.AddComponent<MarkerSpin>();
        marker.AddComponent<SwimmerMarker>().swimmer = swimmer;
        return o;
    }

    static SceneObject Person(Scene scene, SceneObject group, string name, string tag, Vector3 at, float heading, Figures.Kind kind, int outfit, bool trigger = true)
    {
        var o = scene.CreateObject(name, group, tag);
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        Figures.Build(scene, o, kind, outfit);
        var body = o.AddComponent<CapsuleCollider>();
        if (kind == Figures.Kind.Swimmer)
        {
            body.Radius = 0.5f;
            body.Height = 1.6f;
            body.Center = new Vector3(0f, -0.1f, 0f);
            // Moved by code, it would weigh infinitely much and shove the ship at the touch.
            body.GivesWay = true;
        }
        else
        {
            body.Radius = 0.3f;
            body.Height = 1.8f;
            body.Center = new Vector3(0f, 0.9f, 0f);
        }
        body.IsTrigger = trigger;
        return o;
    }

    static SceneObject Point(Scene scene, string name, SceneObject parent, Vector3 at)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = at;
        return o;
    }
}

/// <summary>
/// On the leaving passengers' group: when the group comes on, each passenger is put on a deck
/// seat of the ship where it actually parked, facing the first point of its way ashore.
/// </summary>
public sealed class StepOffTheShip : Component
{
    public SceneObject? ship;

    /// <summary>Farther than this from the hull's side to the quay's edge, nobody steps across.</summary>
    public const float Gangway = 2.5f;

    /// <summary>How far a point lies outside the hull's outline, on the water plane.</summary>
    public float GapToHull(Vector3 point)
    {
        if (ship == null) return float.MaxValue;
        var local = ship.Transform.InverseTransformPoint(point);
        var half = ShipTrialScene.HullSize / 2f;
        float dx = MathF.Max(0f, MathF.Abs(local.X) - half.X), dz = MathF.Max(0f, MathF.Abs(local.Z) - half.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected internal override void OnEnable()
    {
        if (ship == null) return;
        int seat = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var walker = child.SceneObject.GetComponent<unboardedCiviliansBehave>();
            if (walker == null) continue;
            var (_, at) = ShipAssembly.Seats[seat++ % ShipAssembly.Seats.Length];
            var onDeck = ship.Transform.TransformPoint(at with { Y = Meshes.FerryDeckHeight });
            child.Position = onDeck;
            var first = walker.wayPoints.Length > 0 ? walker.wayPoints[0] : null;
            if (first == null) continue;
            var edge = first.Transform.Position;
            if (GapToHull(edge) > Gangway)
            {
                // The destination counted the ship well off its quay: they have stepped ashore
                // already, rather than walk the water to its edge.
                child.Position = edge;
                var on = walker.wayPoints.Length > 1 ? walker.wayPoints[1] : null;
                if (on != null) child.LookAt(on.Transform.Position with { Y = edge.Y });
                continue;
            }
            child.LookAt(edge with { Y = onDeck.Y });
        }
    }
}

/// <summary>On a swimmer: a splash and the climbing sound when the ship hauls it out, through the sound gate.</summary>
public sealed class RescueSplash : Component
{
    SwimmerBehavior? swimmer;
    bool done;

    protected internal override void Start()
    {
        swimmer = GetComponent<SwimmerBehavior>();
        AddComponent<AudioSource>();
    }

    protected internal override void FrameStep()
    {
        if (done || swimmer == null || !swimmer.isRode) return;
        done = true;
        Mission.SoundGate.PlayOwn(this, GameSounds.Climb);
        var splash = Scene.CreateObject("Splash");
        splash.Transform.Position = Transform.Position;
        var spray = splash.AddComponent<ParticleEmitter>();
        spray.Speed = 3.5f;
        spray.Size = 0.3f;
        spray.Emit(40);
        splash.AddComponent<AudioSource>();
        var end = splash.AddComponent<destroyThis>();
        end.Destroytime = 1.5f;
        Mission.SoundGate.PlayOwn(end, GameSounds.Splash);
    }
}
