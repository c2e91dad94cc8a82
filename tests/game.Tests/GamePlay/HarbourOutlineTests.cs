/*
 * Checks HarbourOutline's geometry queries against a small hand-built harbour, so the expected
 * results follow from a few rectangles and not from level data. Points are (x, z) pairs held in a
 * Vector2, in metres. Harbour() builds a fresh outline for each call, which lets one test add a
 * solid without touching the others, and Bow() turns a heading into the direction that the hull
 * queries take.
 */
using System.Numerics;
using HarbourFerry.Game.Mission;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>The newcomer's reading of the harbour: what is in its way, and whether it has room to turn.</summary>
public class HarbourOutlineTests
{
    // A small harbour of its own: a marina pocket (two fingers 21.5 m apart off a quay along z = 170),
    // a ferry slip (two guides 12 m apart), a lone sea wall and a pier standing in open water.
    static HarbourOutline Harbour()
    {
        // Each Add takes a centre, two axes and half-extents: the quay's centre z 235 less 65 puts
        // its face at z = 170, and the fingers' inner faces lie at x 283.25 and 304.75.
        var o = new HarbourOutline();
        o.Add(new Vector2(300f, 235f), Vector2.UnitX, Vector2.UnitY, new Vector2(120f, 65f));
        o.Add(new Vector2(282f, 172f), Vector2.UnitX, Vector2.UnitY, new Vector2(1.25f, 25f));
        o.Add(new Vector2(306f, 172f), Vector2.UnitX, Vector2.UnitY, new Vector2(1.25f, 25f));
        o.Add(new Vector2(417.5f, -137.5f), Vector2.UnitX, Vector2.UnitY, new Vector2(22.5f, 1.5f));
        o.Add(new Vector2(417.5f, -122.5f), Vector2.UnitX, Vector2.UnitY, new Vector2(22.5f, 1.5f));
        o.Add(new Vector2(0f, -10f), Vector2.UnitX, Vector2.UnitY, new Vector2(50f, 5f));
        o.Add(new Vector2(0f, 100f), Vector2.UnitX, Vector2.UnitY, new Vector2(3f, 10f));
        return o;
    }

    /// <summary>
    /// Compass heading to unit vector: 0 gives +z (north), 90 gives +x (east).
    /// </summary>
    static Vector2 Bow(float heading) => new(MathF.Sin(heading * MathF.PI / 180f), MathF.Cos(heading * MathF.PI / 180f));

    [Theory]
    [InlineData("bow in to the marina pocket, quay ahead, finger to starboard", 300f, 157f, 0f, true)]
    [InlineData("between the guides of the slip", 410f, -130f, 90f, true)]
    [InlineData("backed out past the finger ends", 300f, 130f, 0f, false)]
    [InlineData("alongside the lone sea wall, open water ahead", 0f, 0f, 90f, false)]
    [InlineData("in open water", 150f, 60f, 45f, false)]
    public void A_ship_is_hemmed_in_only_where_a_turn_would_swing_it_into_a_solid(string where, float x, float z, float heading, bool hemmed)
    {
        Assert.True(Harbour().Hemmed(new Vector2(x, z), Bow(heading)) == hemmed, where);
    }

    /// <summary>
    /// Distances to the nearest solid bracket the circle: 6 m from a guide at (395, -130) is too
    /// tight, while (387, -130), 10 m from the guides' corners, has room.
    /// </summary>
    [Theory]
    [InlineData(300f, 157f, false)]
    [InlineData(300f, 145f, false)]
    [InlineData(300f, 135f, true)]
    [InlineData(387f, -130f, true)]
    [InlineData(395f, -130f, false)]
    public void Room_to_turn_means_no_solid_within_a_turning_circle(float x, float z, bool room)
    {
        Assert.Equal(room, Harbour().RoomToTurn(new Vector2(x, z)));
    }

    /// <summary>
    /// Expected distances are 2.5 m less than from the ship's position to the face: from z -30 to
    /// the wall's face at -15 is 15, giving 12.5. float.MaxValue means nothing lies ahead.
    /// </summary>
    [Theory]
    [InlineData("bow on to the lone sea wall", 0f, -30f, 0f, 0f, 12.5f)]
    [InlineData("bow in to the marina pocket, its quay ahead", 294f, 150f, 0f, 0f, 17.5f)]
    [InlineData("alongside the slip's guide, nothing ahead of the bow but water", 400f, -133f, 270f, 0f, float.MaxValue)]
    [InlineData("a buoy dead ahead", 100f, 0f, 0f, 0f, 6.7f)]
    [InlineData("a buoy dead ahead, buoys not counted", 100f, 0f, 0f, 4f, float.MaxValue)]
    public void What_lies_ahead_of_a_hull_is_the_first_solid_across_its_track(string where, float x, float z, float heading, float least, float ahead)
    {
        var o = Harbour();
        // Its near face is at z 9.2, hence 6.7 from z 0; a least of 4 leaves it out.
        o.Add(new Vector2(100f, 10f), Vector2.UnitX, Vector2.UnitY, new Vector2(0.8f, 0.8f));
        float got = o.FirstAhead(new Vector2(x, z), Bow(heading), 30f, 2.5f, least);
        Assert.True(ahead == float.MaxValue ? got == float.MaxValue : MathF.Abs(got - ahead) < 0.01f, $"{where}: {got}");
    }

    /// <summary>
    /// The third case starts 1 m off the wall's face, inside the 2 m margin passed below, yet must
    /// stay clear or a ship lying alongside could never leave.
    /// </summary>
    [Theory]
    [InlineData("along the open water south of the sea wall", 0f, -30f, 80f, -30f, true)]
    [InlineData("from north of the sea wall across it", 0f, 20f, 80f, -30f, false)]
    [InlineData("from hard beside the sea wall along it", 0f, -16f, 80f, -16f, true)]
    [InlineData("out of the slip between its guides", 415f, -130f, 380f, -130f, true)]
    [InlineData("out of the slip through a guide", 415f, -130f, 380f, -150f, false)]
    public void A_course_is_clear_when_it_keeps_off_every_solid_it_does_not_start_beside(string where, float x0, float z0, float x1, float z1, bool clear)
    {
        Assert.True(Harbour().Clear(new Vector2(x0, z0), new Vector2(x1, z1), 2f) == clear, where);
    }

    [Fact]
    public void A_pier_across_the_way_is_rounded_by_a_corner_clear_of_it()
    {
        // The straight line along x = 0 runs through the pier, so a detour is forced; Abs below
        // accepts either side.
        var from = new Vector2(0f, 60f);
        var target = new Vector2(0f, 140f);
        var via = Harbour().Around(from, target);
        Assert.NotEqual(target, via);
        // A corner off the pier (x -3..3, z 90..110) on the near side, with room to swing round it.
        Assert.True(MathF.Abs(via.X) >= 3f + 9f - 0.01f && via.Y < 90f, $"corner {via}");
    }

    /// <summary>
    /// Around returns the target itself when no detour is needed, even for a berth 2.5 m off the
    /// pier's face at x = 3.
    /// </summary>
    [Theory]
    [InlineData("a berth lying alongside the pier", 5.5f, 100f, 5.5f, 70f)]
    [InlineData("a marina berth close beside its finger", 302f, 157f, 302f, 120f)]
    [InlineData("nothing in the way", 150f, 40f, 120f, 20f)]
    public void A_target_lying_alongside_a_solid_is_headed_for_straight(string what, float tx, float tz, float fx, float fz)
    {
        var target = new Vector2(tx, tz);
        Assert.True(Harbour().Around(new Vector2(fx, fz), target) == target, what);
    }
}
