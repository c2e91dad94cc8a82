/*
 * Turns the harbour's data into scene objects. Build sets the light and fog, creates the sea and
 * the water volume, passes each map piece to AddPiece and ends with the drifting props, returning
 * the water surface for the caller to use. AddPiece picks a mesh, and where needed a collider, by
 * kind, using the Static, Mesh and Solid helpers. The results also feed HarbourMiniMap, which
 * paints static, non-trigger boxes near water level as land, so a change to a collider or static
 * flag here changes the map as well.
 */
using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Builds the harbour of <see cref="HarbourMap"/>: sea, water volume, land, quays, buildings, obstacles, drifting props.</summary>
public static class HarbourBuilder
{
    static readonly Color Ground = new(120, 128, 100);
    static readonly Color Paving = new(142, 138, 126);

    public static WaterSurface Build(Scene scene)
    {
        var lighting = scene.Lighting;
        // Normalized because the three numbers give a slope, not a unit vector; the negative y
        // makes the light point down.
        lighting.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        lighting.Sky = new Color(150, 198, 232);
        lighting.Fog = new Color(182, 212, 232);
        lighting.FogStart = 140f;
        lighting.FogEnd = 620f;

        var sea = scene.CreateObject("Sea");
        sea.AddComponent<SeaRenderer>();

        // The water volume: a trigger whose top is the sea level.
        var water = scene.CreateObject("Water");
        water.IsStatic = true;
        // The box is centred 10 below zero and is 20 high, so its top lies exactly at y 0. Change
        // the position and height together to keep that level. It reaches 700 units from the
        // centre along x and z.
        water.Transform.Position = new Vector3(0f, -10f, 0f);
        water.AddComponent<BoxCollider>().Size = new Vector3(1400f, 20f, 1400f);
        var surface = water.AddComponent<WaterSurface>();

        var root = scene.CreateObject("Harbour");
        foreach (var p in HarbourMap.Pieces) AddPiece(scene, root, p);
        AddDrifters(scene, root);
        return surface;
    }

    static void AddPiece(Scene scene, SceneObject root, Piece p)
    {
        // Heading turns the piece about the vertical axis, in degrees. W runs along its local x
        // and D along its local z, while H and Variant mean different things from kind to kind.
        var rot = MathX.Euler(0f, p.Heading, 0f);
        var pos = new Vector3(p.X, 0f, p.Z);
        switch (p.Kind)
        {
            case PieceKind.Land:
            {
                // Ground slab with the quay wall along whichever long edge faces the basin.
                var land = Static(scene, root, "Land", pos, rot, "Wall");
                var b = new MeshBuilder();
                // The slab's top is at H and its bottom 6 below. The paving is a 0.04 layer
                // resting on that top, drawn 1 unit in from each edge so a rim of ground shows.
                b.AddBox(new Vector3(0f, p.H - 3f, 0f), new Vector3(p.W, 6f, p.D), Ground);
                b.AddBox(new Vector3(0f, p.H + 0.02f, 0f), new Vector3(p.W - 2f, 0.04f, p.D - 2f), Paving);
                Mesh(land, b.Build($"Land {p.X},{p.Z}"));
                Solid(land, new Vector3(0f, p.H - 4f, 0f), new Vector3(p.W, 8f, p.D), wall: true);
                var face = (QuayFace)p.Variant;
                // Without an explicit face, a piece wider than it is deep faces south; a deeper or
                // square one faces east.
                if (face == QuayFace.Default) face = p.W > p.D ? QuayFace.South : QuayFace.East;
                bool alongX = face is QuayFace.South or QuayFace.North;
                float len = alongX ? p.W : p.D;
                // Centres 20-unit quay lengths along the edge: a 100-unit edge gets -40, -20, 0,
                // 20 and 40. Edges that are multiples of 20 are covered exactly.
                for (float s = -len / 2f + 10f; s < len / 2f; s += 20f)
                {
                    // South is the low-z edge and west the low-x edge. Each heading turns the
                    // quay's forward axis outward, away from the slab.
                    var (at, heading) = face switch
                    {
                        QuayFace.South => (new Vector3(p.X + s, 0f, p.Z - p.D / 2f), 180f),
                        QuayFace.North => (new Vector3(p.X + s, 0f, p.Z + p.D / 2f), 0f),
                        QuayFace.West => (new Vector3(p.X - p.W / 2f, 0f, p.Z + s), 270f),
                        _ => (new Vector3(p.X + p.W / 2f, 0f, p.Z + s), 90f),
                    };
                    var q = scene.CreateObject("Quay", root);
                    q.IsStatic = true;
                    q.Transform.Position = at;
                    q.Transform.Rotation = MathX.Euler(0f, heading, 0f);
                    Mesh(q, Meshes.Quay(20f));
                }
                break;
            }
            case PieceKind.Breakwater:
            {
                var w = Static(scene, root, "Breakwater", pos, rot, "Wall");
                bool alongZ = p.D > p.W;
                float len = alongZ ? p.D : p.W;
                // Steps by the 24-unit segment length, so 96 units give centres at -36, -12, 12
                // and 36. The segments are children placed in local space, so they turn with the
                // breakwater's heading.
                for (float s = -len / 2f + 12f; s < len / 2f + 0.1f; s += 24f)
                {
                    var seg = scene.CreateObject("Sea Wall", w);
                    seg.IsStatic = true;
                    seg.Transform.LocalPosition = alongZ ? new Vector3(0f, 0f, s) : new Vector3(s, 0f, 0f);
                    seg.Transform.LocalRotation = MathX.Euler(0f, alongZ ? 90f : 0f, 0f);
                    Mesh(seg, Meshes.SeaWall(24f));
                }
                // As this is a wall, Solid keeps only the bottom of the box and replaces its top.
                // With H at 2 the bottom is at -4.
                Solid(w, new Vector3(0f, -1f, 0f), new Vector3(p.W, p.H + 4f, p.D), wall: true);
                break;
            }
            case PieceKind.Pier:
            {
                var pier = Static(scene, root, "Pier", pos, rot, "Wall");
                bool alongZ = p.D >= p.W;
                float len = alongZ ? p.D : p.W, width = alongZ ? p.W : p.D;
                // Rounds to whole decks and stretches them to fit, with at least one: a length of
                // 40 gives 3 decks of 13.33, centred at -13.33, 0 and 13.33, each scaled 1.11
                // along its length.
                int n = Math.Max(1, (int)MathF.Round(len / 12f));
                for (int i = 0; i < n; i++)
                {
                    var seg = scene.CreateObject("Pier Deck", pier);
                    seg.IsStatic = true;
                    float s = -len / 2f + (i + 0.5f) * len / n;
                    seg.Transform.LocalPosition = alongZ ? new Vector3(0f, 0f, s) : new Vector3(s, 0f, 0f);
                    seg.Transform.LocalRotation = MathX.Euler(0f, alongZ ? 0f : 90f, 0f);
                    seg.Transform.LocalScale = new Vector3(width / 4f, 1f, len / n / 12f);
                    Mesh(seg, Meshes.Pier);
                }
                Solid(pier, new Vector3(0f, -1f, 0f), new Vector3(p.W, p.H + 4.4f, p.D), wall: true);
                break;
            }
            // Buildings, trees, cranes and containers get no collider here; the tall wall of the
            // land beneath keeps the ship off. They stand at QuayHeight, so that land's H has to
            // match or they float or sink.
            case PieceKind.Warehouse:
                Mesh(Static(scene, root, "Warehouse", pos + Vector3.UnitY * HarbourMap.QuayHeight, rot, null), Meshes.Warehouse(p.W, p.D, p.H));
                break;
            case PieceKind.Terminal:
            {
                var t = Static(scene, root, "Ferry Terminal", pos + Vector3.UnitY * HarbourMap.QuayHeight, rot, null);
                Mesh(t, Meshes.Warehouse(p.W, p.D, p.H));
                break;
            }
            case PieceKind.House:
                Mesh(Static(scene, root, "House", pos + Vector3.UnitY * HarbourMap.QuayHeight, rot, null), Meshes.House(p.Variant));
                break;
            case PieceKind.Tree:
                Mesh(Static(scene, root, "Tree", pos + Vector3.UnitY * HarbourMap.QuayHeight, rot, null), Meshes.Tree(p.Variant));
                break;
            case PieceKind.Lighthouse:
            {
                var l = Static(scene, root, "Lighthouse", pos + Vector3.UnitY * 1.5f, rot, "Wall");
                Mesh(l, Meshes.Lighthouse);
                // The box is relative to an object raised by 1.5, so its bottom lies at -4.5 in
                // the world. Its size is fixed and ignores W and D.
                Solid(l, new Vector3(0f, -2f, 0f), new Vector3(7f, 8f, 7f), wall: true);
                break;
            }
            case PieceKind.Crane:
            {
                var c = Static(scene, root, "Crane", pos + Vector3.UnitY * HarbourMap.QuayHeight, rot, "Metal");
                Mesh(c, Meshes.Crane);
                break;
            }
            case PieceKind.Containers:
            {
                var c = Static(scene, root, "Containers", pos + Vector3.UnitY * HarbourMap.QuayHeight, rot, "Metal");
                var b = new MeshBuilder();
                var colours = new[] { Palette.ContainerBlue, Palette.ContainerOrange, Palette.CargoGreen, Palette.TugRed };
                // Stacks two by two: i % 2 puts a box at x -3.1 or 3.1, and i / 2 at height 1.3 or
                // 3.9. Variant shifts the colours, so 1 starts with orange; it must not be
                // negative, or the index could fall below zero.
                for (int i = 0; i < 4; i++)
                    b.AddBox(new Vector3((i % 2 - 0.5f) * 6.2f, 1.3f + (i / 2) * 2.6f, 0f), new Vector3(6f, 2.6f, 2.5f), colours[(i + p.Variant) % colours.Length]);
                Mesh(c, b.Build("Containers"));
                break;
            }
            case PieceKind.MooredHull:
            {
                var h = Static(scene, root, p.Variant == 0 ? "Cargo Boat" : "Tug", pos, rot, "Metal");
                Mesh(h, p.Variant == 0 ? Meshes.CargoBoat : Meshes.Tug);
                // Not a wall, so the box keeps its real height, from -2 to 2. Any Variant other
                // than 0 gives the tug.
                Solid(h, new Vector3(0f, 0f, 0f), new Vector3(p.W, 4f, p.D));
                break;
            }
            case PieceKind.Buoy:
            {
                var b = Static(scene, root, "Buoy", pos, rot, "Metal");
                // W is no width here: its sign picks the colour, with zero or more meaning red.
                Mesh(b, Meshes.Buoy(red: p.W >= 0f));
                Solid(b, new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 3f, 1.6f));
                break;
            }
            default:
                // A kind with no case above is handed on, so a new kind can be added there or
                // here.
                HarbourExtras.Add(scene, root, p);
                break;
        }
    }

    static void AddDrifters(Scene scene, SceneObject root)
    {
        int i = 0;
        foreach (var loop in HarbourMap.DriftLoops)
        {
            var points = new List<SceneObject?>();
            foreach (var (x, z) in loop)
            {
                var wp = scene.CreateObject("Drift Point", root);
                wp.Transform.Position = new Vector3(x, 0.1f, z);
                points.Add(wp);
            }
            var prop = scene.CreateObject(i % 2 == 0 ? "Crate" : "Barrel", root);
            // Starts 2 units along x from the first point, so a loop needs at least one point; an
            // empty one would throw here.
            prop.Transform.Position = points[0]!.Transform.Position + new Vector3(2f, 0f, 0f);
            Mesh(prop, i % 2 == 0 ? Meshes.Crate : Meshes.Barrel);
            var trigger = prop.AddComponent<BoxCollider>();
            // A trigger reports overlaps without blocking, so the ship can pass through the prop.
            // It also keeps the prop off the painted map.
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(6f, 4f, 6f);
            var f = prop.AddComponent<floatingProps>();
            f.wayPoints = points;
            f.Stop = 1.5f;
            i++;
        }
    }

    internal static SceneObject Static(Scene scene, SceneObject root, string name, Vector3 pos, Quaternion rot, string? tag)
    {
        var o = scene.CreateObject(name, root, tag);
        // Needed for more than scenery: HarbourMiniMap skips colliders on objects that are not
        // static.
        o.IsStatic = true;
        o.Transform.Position = pos;
        o.Transform.Rotation = rot;
        return o;
    }

    internal static void Mesh(SceneObject o, Mesh mesh) => o.AddComponent<MeshRenderer>().Mesh = mesh;

    /// <summary>
    /// A solid box. Walls reach far above the water: the ship's height is frozen, so a wall it
    /// could only be pushed out of upwards (a low quay hit hard at an angle) would let it through.
    /// </summary>
    internal static void Solid(SceneObject o, Vector3 centre, Vector3 size, bool wall = false)
    {
        var c = o.AddComponent<BoxCollider>();
        if (wall)
        {
            // Keeps the requested bottom and stretches the box up to WallTop. A pier with H at 2
            // asks for centre -1 and height 6.4, so its bottom is -4.2 and the box becomes centre
            // 9.9, height 28.2. The bottom must lie below WallTop.
            float bottom = centre.Y - size.Y / 2f, top = WallTop;
            centre = centre with { Y = (bottom + top) / 2f };
            size = size with { Y = top - bottom };
        }
        c.Center = centre;
        c.Size = size;
    }

    /// <summary>
    /// Measured in the object's local space, so the raised lighthouse's wall ends at 25.5 in the
    /// world.
    /// </summary>
    const float WallTop = 24f;
}
