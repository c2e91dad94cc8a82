/*
 * Builds the ferry, tug, coaster and helicopter as coloured meshes out of hull sections, boxes,
 * beams and panes. Each public mesh property goes through Cached, which runs the matching Build
 * method on the first read and hands back the stored Mesh afterwards. The three vessel builders
 * begin with AddHull, which samples a HullShape at a row of z positions, skins the sections and
 * returns the shape so that rails, fenders and bollards can be fitted to it. Most other parts sit
 * at literal positions in metres, so a changed freeboard or cabin height must be carried through
 * to whatever stands on it.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

public static partial class Meshes
{
    /// <summary>
    /// The player's passenger ferry: 7.2 m long, 3 m beam, keel 1 m below the origin and the deck
    /// rail 2 m above it. The origin sits on the centre line, midway along the hull, at the
    /// waterline, so the buoyancy code can treat y = 0 as the water it floats in. Bow at +z.
    /// </summary>
    public static Mesh Player => Cached("Player", BuildFerry);

    /// <summary>A red-and-black harbour tug, 9 m long; origin at the waterline midships.</summary>
    public static Mesh Tug => Cached("Tug", BuildTug);

    /// <summary>A small coaster with containers, 16 m long; origin at the waterline midships.</summary>
    public static Mesh CargoBoat => Cached("CargoBoat", BuildCargo);

    /// <summary>The helicopter without its main rotor; origin on the ground between the skids.</summary>
    public static Mesh Helicopter => Cached("Helicopter", BuildHelicopter);

    /// <summary>The main rotor, origin at its hub, spinning about y; place it at <see cref="HelicopterRotorHub"/>.</summary>
    public static Mesh HelicopterRotor => Cached("HelicopterRotor", BuildRotor);

    /// <summary>Where the main rotor's hub sits in the helicopter's own frame.</summary>
    public static readonly Vector3 HelicopterRotorHub = new(0f, 2.55f, 0.3f);

    /// <summary>Ferry figures other code places things by (seats, camera marks).</summary>
    public const float FerryLength = 7.2f, FerryBeam = 3f, FerryDeckHeight = 1f, FerryKeelDepth = 1f;

    /// <summary>
    /// Draft and Freeboard are both positive distances, measured down and up from y = 0. BowLength
    /// must be above zero because BowT divides by it. TransomFraction is the share of the half beam
    /// left at the stern: the ferry keeps 0.82 of 1.5 m, which is 1.23 m.
    /// </summary>
    readonly record struct HullStyle(
        float Length, float Beam, float Draft, float Freeboard, float BowLength, float Sheer, float TransomFraction,
        Color Bottom, Color Stripe, Color Topsides, Color Sheerline, Color Deck);

    /// <summary>
    /// Gives width, keel and deck height as pure functions of z, so a fitting that asks for the
    /// same z as a hull section gets exactly the same figures.
    /// </summary>
    sealed class HullShape(HullStyle s)
    {
        public readonly HullStyle S = s;
        /// <summary>
        /// The z where the bow begins to narrow; for the ferry 3.6 - 2.4 = 1.2.
        /// </summary>
        float ParallelEnd => S.Length * 0.5f - S.BowLength;
        /// <summary>
        /// Runs from 0 at ParallelEnd to 1 at the stem. The clamp keeps it at 0 along the rest of
        /// the hull, which is what leaves the keel and deck level there.
        /// </summary>
        public float BowT(float z) => MathX.Clamp01((z - ParallelEnd) / S.BowLength);

        public float HalfWidth(float z)
        {
            float half = S.Beam * 0.5f;
            // Reaches 1 after the aftmost 30 % of the length, so on the ferry the stern taper is
            // over by z = -1.44.
            float aft = MathX.Clamp01((z + S.Length * 0.5f) / (S.Length * 0.3f));
            // Squaring the remainder makes the widening fast at the transom and gentle where it
            // meets full beam, so no corner shows in the side.
            float sternTaper = MathX.Lerp(S.TransomFraction, 1f, 1f - (1f - aft) * (1f - aft));
            float t = BowT(z);
            // The bow factor is 1 at t = 0 and 0 at t = 1, so the two sides meet on the centre
            // line at the stem. The Max matters because a negative base with a fractional power
            // gives NaN.
            return half * sternTaper * MathF.Pow(MathF.Max(0f, 1f - t * t), 0.6f);
        }

        /// <summary>
        /// The keel rises to 30 % of the draft at the stem; the ferry's goes from -1 to -0.3.
        /// </summary>
        public float Keel(float z) => -S.Draft * (1f - 0.7f * MathF.Pow(BowT(z), 1.5f));
        /// <summary>
        /// The square keeps the sheer from starting with a kink; the ferry's deck climbs from 1 to
        /// 1.3 at the stem.
        /// </summary>
        public float Deck(float z) => S.Freeboard + S.Sheer * BowT(z) * BowT(z);

        /// <summary>One side's outline from keel to deck edge, as (x, y) for the starboard side.</summary>
        public Vector2[] Profile(float z)
        {
            float w = HalfWidth(z), k = Keel(z), d = Deck(z);
            // Seven points make six strips, and Band colours them by index, so points and bands
            // must change together. At full beam the ferry's heights run -1, -0.8, -0.35, -0.08,
            // 0.14, 0.8 and 1.
            var p = new[]
            {
                new Vector2(0f, k), new Vector2(0.65f * w, k * 0.8f), new Vector2(0.93f * w, k * 0.35f),
                new Vector2(w, -0.08f), new Vector2(w, 0.14f), new Vector2(1.02f * w, d - 0.2f), new Vector2(1.04f * w, d),
            };
            // Keeps heights strictly rising where the fixed waterline points would fall below
            // scaled ones. With a keel at -0.2 the third point is at -0.07, so the fourth is
            // lifted from -0.08 to -0.05. It must run upwards, since each point is compared with
            // its already lifted neighbour.
            for (int i = 1; i < p.Length; i++) p[i].Y = MathF.Max(p[i].Y, p[i - 1].Y + 0.02f);
            return p;
        }

        /// <summary>
        /// Here i is the strip between points i and i + 1: 0 to 2 lie below -0.08, 3 crosses the
        /// waterline, 4 is the side above it and 5 the top 0.2 m.
        /// </summary>
        public Color Band(int i) => i < 3 ? S.Bottom : i == 3 ? S.Stripe : i == 4 ? S.Topsides : S.Sheerline;
    }

    /// <summary>
    /// Adds the sides, deck and transom to b and returns the shape for placing fittings. Nothing
    /// closes the bow separately, because the last section has no width.
    /// </summary>
    static HullShape AddHull(MeshBuilder b, HullStyle style)
    {
        var h = new HullShape(style);
        float half = style.Length * 0.5f, parallelEnd = half - style.BowLength;
        var zs = new List<float>();
        const int aftSections = 4, bowSections = 5;
        // Ferry sections fall at -3.6, -2.4, -1.2, 0 and 1.2. The bow gets five shorter steps of
        // 0.48 m because its outline curves more.
        for (int i = 0; i <= aftSections; i++) zs.Add(-half + (parallelEnd + half) * i / aftSections);
        // Starts at 1 because the loop before has already added parallelEnd; a repeated section
        // would give strips of no length.
        for (int i = 1; i <= bowSections; i++) zs.Add(parallelEnd + style.BowLength * i / bowSections);
        var profiles = zs.Select(h.Profile).ToArray();

        // Mirrors the starboard outline by the sign of side, so one profile serves both halves.
        Vector3 At(int section, int point, float side) =>
            new(profiles[section][point].X * side, profiles[section][point].Y, zs[section]);

        for (int s = 0; s + 1 < zs.Count; s++)
        {
            for (int j = 0; j + 1 < profiles[s].Length; j++)
                foreach (float side in stackalloc[] { 1f, -1f })
                    MeshKit.Quad(b, At(s, j, side), At(s, j + 1, side), At(s + 1, j + 1, side), At(s + 1, j, side),
                        new Vector3(side, 0, 0), h.Band(j));
            int top = profiles[s].Length - 1;
            // Spans the two top outline points, so the deck follows the sheer and always meets the
            // sides. At the stem its forward edge shrinks to a point.
            MeshKit.Quad(b, At(s, top, -1), At(s, top, 1), At(s + 1, top, 1), At(s + 1, top, -1), Vector3.UnitY, style.Deck);
        }

        // Transom: a fan over the stern section, coloured band by band.
        var stern = profiles[0];
        // Halfway between keel and deck edge on the centre line; for the ferry that is y = 0.
        var centre = new Vector3(0, (stern[0].Y + stern[^1].Y) * 0.5f, -half);
        for (int j = 0; j + 1 < stern.Length; j++)
            foreach (float side in stackalloc[] { 1f, -1f })
                MeshKit.Tri(b, centre, At(0, j, side), At(0, j + 1, side), -Vector3.UnitZ, h.Band(j));
        // Closes the fan along the deck edge. The keel end needs no such piece, as both sides
        // share the point at x = 0.
        MeshKit.Tri(b, centre, At(0, stern.Length - 1, 1), At(0, stern.Length - 1, -1), -Vector3.UnitZ, style.Sheerline);
        return h;
    }

    /// <summary>Posts and a top rail along both deck edges, from z0 aft to z1 forward.</summary>
    static void AddRails(MeshBuilder b, HullShape h, float z0, float z1, float height, int posts, Color c)
    {
        // Here posts counts the gaps, so each side gets posts + 1 uprights, and it must be at
        // least 1 because it is a divisor.
        foreach (float side in stackalloc[] { 1f, -1f })
        {
            Vector3 prev = default;
            for (int i = 0; i <= posts; i++)
            {
                float z = z0 + (z1 - z0) * i / posts;
                // Uses the 1.04 flare of the outline's deck edge, then steps 0.06 m inboard. At
                // the very stem the width is 0 and the sides would cross, so z1 has to stop short
                // of it.
                float x = side * (h.HalfWidth(z) * 1.04f - 0.06f);
                var foot = new Vector3(x, h.Deck(z), z);
                var head = foot + Vector3.UnitY * height;
                MeshKit.Beam(b, foot, head, 0.05f, 0.05f, c);
                // Joins this post's head to the last one; the first post has no predecessor, and
                // prev is still the zero vector then.
                if (i > 0) MeshKit.Beam(b, prev, head, 0.06f, 0.06f, c);
                prev = head;
            }
        }
        // Across the stern.
        float zs = z0, xs = h.HalfWidth(zs) * 1.04f - 0.06f, ys = h.Deck(zs) + height;
        // Its ends use the same x and height formula as the first post on each side, so the
        // corners meet.
        MeshKit.Beam(b, new Vector3(-xs, ys, zs), new Vector3(xs, ys, zs), 0.06f, 0.06f, c);
    }

    static Mesh BuildFerry()
    {
        var b = new MeshBuilder();
        var h = AddHull(b, new HullStyle(FerryLength, FerryBeam, FerryKeelDepth, FerryDeckHeight, 2.4f, 0.3f, 0.82f,
            Palette.HullNavy, Palette.BootTopRed, Palette.HullWhite, Palette.HullNavy, Palette.DeckTimber));
        AddRails(b, h, -3.5f, 3.25f, 1.0f, 8, Palette.RailSteel);

        // Cabin with the wheelhouse windows forward; the open decks fore and aft take passengers.
        const float cabinZ0 = -2.0f, cabinZ1 = 1.3f, cabinHalf = 1.05f, cabinTop = 2.55f, deck = FerryDeckHeight;
        // The constant deck height holds for the cabin because the sheer only begins at z = 1.2,
        // and at the cabin front it has added less than a millimetre.
        var cabinCentre = new Vector3(0, (deck + cabinTop) * 0.5f, (cabinZ0 + cabinZ1) * 0.5f);
        b.AddBox(cabinCentre, new Vector3(cabinHalf * 2, cabinTop - deck, cabinZ1 - cabinZ0), Palette.CabinWhite);
        for (int i = 0; i < 4; i++)
        {
            // Windows centre on -1.5, -0.72, 0.06 and 0.84; at 0.58 m wide they leave 0.2 m
            // between them and end before the front wall at 1.3.
            float z = cabinZ0 + 0.5f + i * 0.78f;
            MeshKit.Pane(b, new Vector3(cabinHalf, 2.0f, z), Vector3.UnitX, Vector3.UnitZ, 0.58f, 0.52f, Palette.Window);
            MeshKit.Pane(b, new Vector3(-cabinHalf, 2.0f, z), -Vector3.UnitX, Vector3.UnitZ, 0.58f, 0.52f, Palette.Window);
        }
        for (int i = -1; i <= 1; i++)
            MeshKit.Pane(b, new Vector3(i * 0.66f, 2.05f, cabinZ1), Vector3.UnitZ, Vector3.UnitX, 0.58f, 0.6f, Palette.Window);
        MeshKit.Pane(b, new Vector3(0, 1.65f, cabinZ0), -Vector3.UnitZ, Vector3.UnitX, 0.7f, 1.2f, Palette.Door);
        MeshKit.Pane(b, new Vector3(-0.7f, 2.05f, cabinZ0), -Vector3.UnitZ, Vector3.UnitX, 0.4f, 0.45f, Palette.Window);
        MeshKit.Pane(b, new Vector3(0.7f, 2.05f, cabinZ0), -Vector3.UnitZ, Vector3.UnitX, 0.4f, 0.45f, Palette.Window);
        // The slab fills cabinTop to cabinTop + 0.12 and overhangs by 0.15 m all round; the funnel
        // and mast start from its upper face.
        b.AddBox(new Vector3(0, cabinTop + 0.06f, cabinCentre.Z), new Vector3(cabinHalf * 2 + 0.3f, 0.12f, cabinZ1 - cabinZ0 + 0.3f), Palette.HullNavy);

        // Funnel, mast and lamps.
        b.AddCylinder(new Vector3(0, cabinTop + 0.12f, -1.3f), 0.3f, 0.26f, 0.75f, 8, Palette.FunnelRed);
        // Begins where the funnel ends, 0.12 + 0.75 = 0.87 above cabinTop, with the same 0.26
        // radius.
        b.AddCylinder(new Vector3(0, cabinTop + 0.87f, -1.3f), 0.26f, 0.25f, 0.16f, 8, Palette.FunnelBlack);
        MeshKit.Beam(b, new Vector3(0, cabinTop + 0.12f, 0.9f), new Vector3(0, cabinTop + 1.0f, 0.9f), 0.07f, 0.07f, Palette.RailSteel);
        b.AddBox(new Vector3(0, cabinTop + 1.05f, 0.9f), new Vector3(0.14f, 0.12f, 0.14f), Palette.LanternGlass);
        MeshKit.Beam(b, new Vector3(-0.35f, cabinTop + 0.75f, 0.9f), new Vector3(0.35f, cabinTop + 0.75f, 0.9f), 0.05f, 0.05f, Palette.RailSteel);

        // Lifebuoys on the cabin's aft corners and benches on the aft deck.
        b.AddBox(new Vector3(cabinHalf + 0.04f, 1.7f, cabinZ0 + 0.3f), new Vector3(0.06f, 0.42f, 0.42f), Palette.LifebuoyOrange);
        b.AddBox(new Vector3(-cabinHalf - 0.04f, 1.7f, cabinZ0 + 0.3f), new Vector3(0.06f, 0.42f, 0.42f), Palette.LifebuoyOrange);
        b.AddBox(new Vector3(0, deck + 0.22f, -3.05f), new Vector3(2.0f, 0.08f, 0.45f), Palette.Timber);
        b.AddBox(new Vector3(0, deck + 0.1f, -3.05f), new Vector3(1.8f, 0.2f, 0.3f), Palette.TimberDark);
        // Bollards on the foredeck for the look of a working boat.
        b.AddCylinder(new Vector3(0.55f, h.Deck(2.2f), 2.2f), 0.1f, 0.1f, 0.25f, 6, Palette.Bollard);
        // The foredeck has begun to rise here, so the base comes from h.Deck: about 1.05 at z =
        // 2.2 instead of 1.
        b.AddCylinder(new Vector3(-0.55f, h.Deck(2.2f), 2.2f), 0.1f, 0.1f, 0.25f, 6, Palette.Bollard);
        return b.Build("Player");
    }

    static Mesh BuildTug()
    {
        var b = new MeshBuilder();
        var h = AddHull(b, new HullStyle(9f, 3.6f, 1.3f, 0.9f, 3f, 0.4f, 0.8f,
            Palette.TugRed, Palette.HullWhite, Palette.FunnelBlack, Palette.TugRed, Palette.TimberDark));
        // Spans y 0.9 to 2.6, so its floor rests on the tug's 0.9 freeboard.
        b.AddBox(new Vector3(0, 1.75f, 0.6f), new Vector3(2.2f, 1.7f, 2.6f), Palette.CabinWhite);
        for (int i = -1; i <= 1; i++)
            MeshKit.Pane(b, new Vector3(i * 0.62f, 2.15f, 1.9f), Vector3.UnitZ, Vector3.UnitX, 0.5f, 0.5f, Palette.Window);
        foreach (float side in stackalloc[] { 1f, -1f })
            MeshKit.Pane(b, new Vector3(1.1f * side, 2.15f, 0.6f), Vector3.UnitX * side, Vector3.UnitZ, 1.6f, 0.5f, Palette.Window);
        b.AddBox(new Vector3(0, 2.66f, 0.6f), new Vector3(2.5f, 0.12f, 2.9f), Palette.TugRed);
        b.AddCylinder(new Vector3(0, 2.6f, -1.2f), 0.4f, 0.36f, 1.1f, 8, Palette.FunnelBlack);
        b.AddCylinder(new Vector3(0, 3.3f, -1.2f), 0.37f, 0.36f, 0.25f, 8, Palette.TugRed);
        // Tyre fenders hung along the sheer.
        foreach (float side in stackalloc[] { 1f, -1f })
            for (int i = 0; i < 4; i++)
            {
                float z = -3f + i * 1.7f;
                // Follows the hull's curve: the half width is about 1.73 at z = -3 and the full
                // 1.8 at z = -1.3. The 0.1 offset with a 0.22 depth sinks the inner face 0.01 m
                // into that width, so no gap shows.
                b.AddBox(new Vector3(side * (h.HalfWidth(z) + 0.1f), 0.55f, z), new Vector3(0.22f, 0.5f, 0.5f), Palette.Tyre);
            }
        b.AddBox(new Vector3(0, 1.1f, -3.1f), new Vector3(0.5f, 0.4f, 0.5f), Palette.Bollard);
        return b.Build("Tug");
    }

    static Mesh BuildCargo()
    {
        var b = new MeshBuilder();
        // The returned shape is not kept, since the cargo and bridge stand on the level deck at
        // 1.4, aft of or close to where the bow begins at z = 4.
        AddHull(b, new HullStyle(16f, 5f, 1.6f, 1.4f, 4f, 0.5f, 0.85f,
            Palette.TugRed, Palette.HullWhite, Palette.CargoGreen, Palette.CargoGreen, Palette.Concrete));
        // Bridge aft, containers forward.
        b.AddBox(new Vector3(0, 2.9f, -5.5f), new Vector3(4.2f, 3f, 3f), Palette.CabinWhite);
        MeshKit.Pane(b, new Vector3(0, 3.9f, -4.0f), Vector3.UnitZ, Vector3.UnitX, 3.6f, 0.6f, Palette.Window);
        b.AddBox(new Vector3(0, 4.48f, -5.5f), new Vector3(4.6f, 0.16f, 3.4f), Palette.CargoGreen);
        b.AddCylinder(new Vector3(0, 4.56f, -6.3f), 0.35f, 0.32f, 1.2f, 8, Palette.FunnelBlack);
        // Indexed by row + side * 2, so the two containers in a row are always two entries apart:
        // blue beside red, orange beside green, red beside blue.
        var colours = new[] { Palette.ContainerBlue, Palette.ContainerOrange, Palette.BootTopRed, Palette.CargoGreen };
        for (int row = 0; row < 3; row++)
            for (int side = 0; side < 2; side++)
                b.AddBox(new Vector3(side == 0 ? -1.15f : 1.15f, 2.6f, -2.2f + row * 2.7f), new Vector3(2.2f, 2.4f, 2.5f),
                    colours[(row + side * 2) % colours.Length]);
        // Rests on the middle port-side box, whose top is at 2.6 + 1.2 = 3.8.
        b.AddBox(new Vector3(-1.15f, 5.0f, 0.5f), new Vector3(2.2f, 2.4f, 2.5f), Palette.ContainerOrange);
        // The deck has risen to about 1.445 at z = 5.2, so a foot at 1.4 is buried slightly
        // instead of floating.
        MeshKit.Beam(b, new Vector3(0, 1.4f, 5.2f), new Vector3(0, 7.5f, 5.2f), 0.18f, 0.18f, Palette.CraneYellow);
        MeshKit.Beam(b, new Vector3(0, 7.0f, 5.2f), new Vector3(0, 2.8f, -1.5f), 0.1f, 0.1f, Palette.CraneYellow);
        return b.Build("CargoBoat");
    }

    static Mesh BuildHelicopter()
    {
        var b = new MeshBuilder();
        MeshKit.Ellipsoid(b, new Vector3(0, 1.35f, 0.3f), new Vector3(0.95f, 0.9f, 1.8f), 5, 8, Palette.HelicopterRed);
        // Ends at the same z = 2.1 as the red body but is shorter and blunter, so the glass breaks
        // through only towards the nose.
        MeshKit.Ellipsoid(b, new Vector3(0, 1.5f, 1.15f), new Vector3(0.8f, 0.62f, 0.95f), 4, 8, Palette.HelicopterGlass);
        // Starts inside the body, which ends at z = -1.5, so the joint is hidden.
        MeshKit.Beam(b, new Vector3(0, 1.45f, -1.2f), new Vector3(0, 1.75f, -5.2f), 0.34f, 0.3f, Palette.HelicopterRed);
        // Tail fin, stabiliser and tail rotor.
        MeshKit.Prism(b, stackalloc[] { new Vector2(-5.5f, 1.6f), new Vector2(-4.9f, 1.6f), new Vector2(-5.25f, 2.6f), new Vector2(-5.65f, 2.6f) },
            -0.04f, 0.04f, Palette.HelicopterRed, SwapXZ);
        b.AddBox(new Vector3(0, 1.75f, -4.7f), new Vector3(1.4f, 0.05f, 0.35f), Palette.HelicopterRed);
        // This blade and the next cross at (0.14, 2.05, -5.45), clear of the fin's 0.04 half
        // thickness. They belong to the body mesh, so they cannot turn separately as the main
        // rotor can.
        MeshKit.Beam(b, new Vector3(0.14f, 1.55f, -5.45f), new Vector3(0.14f, 2.55f, -5.45f), 0.03f, 0.14f, Palette.FunnelBlack);
        MeshKit.Beam(b, new Vector3(0.14f, 2.05f, -5.95f), new Vector3(0.14f, 2.05f, -4.95f), 0.03f, 0.14f, Palette.FunnelBlack);
        // Rotor mast and skids.
        b.AddCylinder(new Vector3(HelicopterRotorHub.X, 2.1f, HelicopterRotorHub.Z), 0.12f, 0.1f, HelicopterRotorHub.Y - 2.1f, 6, Palette.CraneDark);
        foreach (float side in stackalloc[] { 1f, -1f })
        {
            MeshKit.Beam(b, new Vector3(side * 0.85f, 0.06f, -1.2f), new Vector3(side * 0.85f, 0.06f, 1.8f), 0.08f, 0.08f, Palette.CraneDark);
            // The upper end lies just inside the body, which is about 0.503 m wide to each side at
            // this height and z.
            MeshKit.Beam(b, new Vector3(side * 0.85f, 0.06f, -0.5f), new Vector3(side * 0.5f, 0.7f, -0.5f), 0.06f, 0.06f, Palette.CraneDark);
            MeshKit.Beam(b, new Vector3(side * 0.85f, 0.06f, 1.0f), new Vector3(side * 0.5f, 0.7f, 1.0f), 0.06f, 0.06f, Palette.CraneDark);
        }
        return b.Build("Helicopter");
    }

    // Lets a prism drawn in the x-y plane stand in the y-z plane (x of the outline becomes z).
    static readonly Matrix4x4 SwapXZ = new(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);

    static Mesh BuildRotor()
    {
        var b = new MeshBuilder();
        // Centred on the origin, from -0.1 to 0.1, so the mesh spins about its own hub.
        b.AddCylinder(new Vector3(0, -0.1f, 0), 0.18f, 0.14f, 0.2f, 6, Palette.CraneDark);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Blades start at 0.15, inside the hub's 0.16 radius at that height, and reach 4.6 m,
            // a 9.2 m span.
            MeshKit.Beam(b, dir * 0.15f, dir * 4.6f, 0.28f, 0.04f, Palette.FunnelBlack);
        }
        return b.Build("HelicopterRotor");
    }
}
