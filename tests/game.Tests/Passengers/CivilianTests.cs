/*
 * Checks how a waiting civilian calls for help, thanks the ship, boards, takes a seat and hides at
 * the destination, driven by the ship's distance and the director's parking flags. Quay wraps one
 * civilian and logs each new play of its voice, so tests count sounds by clip. That log is filled
 * by Quay.Frames and by ShipAt, which calls it; frames run straight on the PassengerScene would go
 * unlogged. Tests set isParked before moving the ship, because the civilian reacts in the very
 * frame that ShipAt runs.
 */
using System.Numerics;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Passengers;

public class CivilianTests
{
    static readonly AudioClip Help = new("help", new float[2205], 22050), Far = new("far", new float[2205], 22050), Thanks = new("thanks", new float[2205], 22050);

    sealed class Quay
    {
        public PassengerScene P = null!;
        public CivilainBehavior Civilian = null!;
        public Animator Animator = null!;
        public SceneObject Group = null!;
        public AudioSource Voice => Civilian.GetComponent<AudioSource>()!;
        public int Calls(AudioClip clip) => plays.Count(c => c == clip);
        public readonly List<AudioClip?> plays = new();
        int lastCount;

        /// <summary>Notes which clip each new play used, frame by frame.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                P.Frames(1);
                var v = Civilian.GetComponent<AudioSource>();
                if (v != null && v.PlayCount != lastCount) { plays.Add(v.Clip); lastCount = v.PlayCount; }
            }
        }

        /// <summary>The ship at a distance east of the civilian, for one frame.</summary>
        public void ShipAt(float d)
        {
            P.ShipAt(Civilian.Transform.Position + new Vector3(d, 0f, 0f));
            Frames(1);
        }
    }

    static Quay Load(string name = "Male01", string tag = "Male", int sound = 1)
    {
        var q = new Quay();
        q.P = PassengerScene.Load((scene, p) =>
        {
            q.Group = scene.CreateObject("Level 1 Passengers");
            var o = scene.CreateObject(name, q.Group, tag);
            o.Transform.Position = new Vector3(0f, 1.2f, 0f);
            q.Animator = o.AddComponent<Animator>();
            q.Civilian = o.AddComponent<CivilainBehavior>();
            q.Civilian.thisTransform = o.Transform;
            q.Civilian.helpSoundNear = Help;
            q.Civilian.helpSoundFar = Far;
            q.Civilian.ThanksSound = Thanks;
        }, sound);
        // One frame with the ship still at its default place 100 m away, outside every distance
        // the tests use, so the civilian is running before the first ShipAt.
        q.Frames(1);
        return q;
    }

    [Theory]
    [InlineData("Female", 4.9f, false)]
    [InlineData("Female", 5f, true)]
    [InlineData("Female", 10f, true)]
    [InlineData("Female", 10.1f, false)]
    [InlineData("Male", 9.9f, false)]
    [InlineData("Male", 10f, true)]
    [InlineData("Male", 30f, true)]
    [InlineData("Male", 30.1f, false)]
    [InlineData("Untagged", 10f, false)]
    public void Calls_for_help_within_its_tags_band_only(string tag, float d, bool calls)
    {
        var q = Load(tag == "Female" ? "Female_Civilian01" : "Male01", tag);
        q.ShipAt(d);
        Assert.Equal(calls ? 1 : 0, q.Calls(Help));
        Assert.Equal(calls, q.Civilian.isSound);
        Assert.Equal(0, q.Calls(Far));
    }

    [Fact]
    public void After_a_call_it_stays_silent_until_the_unparked_ship_has_been_35_m_away()
    {
        var q = Load();
        q.ShipAt(20f);
        q.ShipAt(34.9f);
        q.ShipAt(15f);
        Assert.Equal(1, q.Calls(Help));
        // Parked far away does not reset it.
        q.P.Director.isParked = true;
        q.ShipAt(40f);
        q.P.Director.isParked = false;
        q.ShipAt(15f);
        Assert.Equal(1, q.Calls(Help));
        q.ShipAt(35f);
        Assert.False(q.Civilian.isSound);
        q.ShipAt(15f);
        Assert.Equal(2, q.Calls(Help));
    }

    [Fact]
    public void Thanks_only_after_a_call_and_only_with_the_parked_ship_closer_than_4_m()
    {
        var q = Load();
        q.P.Director.isParked = true;
        // The ship jumps from 100 m to 3 m without passing through the 10 to 30 m band, so no call
        // was made and there is nothing to give thanks for.
        q.ShipAt(3f);
        Assert.Equal(0, q.Calls(Thanks));

        var r = Load();
        r.ShipAt(20f);
        r.P.Director.isParked = true;
        r.ShipAt(4f);
        Assert.Equal(0, r.Calls(Thanks));
        // The limit is strict: 4 m gives nothing and 3.9 m gives thanks. Thanking also clears
        // isSound, which is why the repeat below stays silent.
        r.ShipAt(3.9f);
        Assert.Equal(1, r.Calls(Thanks));
        Assert.False(r.Civilian.isSound);
        r.ShipAt(3.9f);
        Assert.Equal(1, r.Calls(Thanks));
    }

    [Fact]
    public void With_sound_off_nothing_plays_but_boarding_and_its_report_still_happen()
    {
        var q = Load(sound: 0);
        q.ShipAt(20f);
        Assert.False(q.Civilian.isSound);
        q.P.Director.isParked = true;
        q.ShipAt(3f);
        // 150 frames are 3 s, longer than one 2 s boarding run, so the report to the director has
        // had time to arrive.
        q.Frames(150);
        Assert.Empty(q.plays);
        Assert.True(q.Civilian.boarding);
        Assert.Equal(1, q.P.Director.maleCount);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.05f, false)]
    public void Boards_when_the_ship_parks_within_10_m(float d, bool boards)
    {
        var q = Load();
        q.P.Director.isParked = true;
        for (int i = 0; i < 150; i++) q.ShipAt(d);
        Assert.Equal(boards, q.Civilian.boarding);
        // The parent shows the outcome as well as the flag: a boarded civilian hangs under the
        // ship, the other stays in its group.
        Assert.Equal(boards ? q.P.Player.Transform : q.Group.Transform, q.Civilian.Transform.Parent);
    }

    [Fact]
    public void Overlapping_boarding_runs_report_once_seat_the_civilian_and_end_with_jump_off_and_sitting_on()
    {
        var q = Load("Male03");
        q.P.Director.isParked = true;
        q.ShipAt(6f);
        Assert.True(q.Animator.GetBool("Jump"));
        Assert.False(q.Animator.GetBool("Waving"));
        Assert.False(q.Animator.GetBool("LookingAround"));
        // Parked for the dock's whole shot: one run starts every frame.
        q.Frames((int)(3.5f / PassengerScene.Frame));
        // Each run lasts 2 s, so about a hundred are under way at once.
        Assert.InRange(q.P.Scene.Sequences.Count, 90, 110);
        Assert.Equal(1, q.P.Director.maleCount);
        Assert.Equal(0, q.P.Director.femaleCount);
        var seat = q.P.Seats["Civilian_MalePoint4"].Transform;
        Assert.True(Vector3.Distance(seat.Position, q.Civilian.Transform.Position) < 1e-3f);
        Assert.Equal(q.P.Player.Transform, q.Civilian.Transform.Parent);
        // No new runs start once the ship is no longer parked, and 2.1 s outlasts the 2 s of the
        // youngest one. The animator flags are therefore read after the last run has finished.
        q.P.Director.isParked = false;
        q.Frames((int)(2.1f / PassengerScene.Frame));
        Assert.Equal(1, q.P.Director.maleCount);
        Assert.False(q.Animator.GetBool("Jump"));
        Assert.True(q.Animator.GetBool("Sitting"));
    }

    [Theory]
    [InlineData("Male03", "Civilian_MalePoint4")]
    [InlineData("Male04", "Civilian_MalePoint3")]
    [InlineData("Female_Civilian02", "Civilian_FemalePoint2")]
    public void The_seat_table_puts_each_civilian_on_its_own_point(string name, string seat)
    {
        var q = Load(name, name.StartsWith("Female") ? "Female" : "Male");
        q.Civilian.CiviliansSittingInBoat();
        var point = q.P.Seats[seat].Transform;
        Assert.True(Vector3.Distance(point.Position, q.Civilian.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(point.Rotation, q.Civilian.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_civilian_outside_the_seat_table_boards_where_it_stands()
    {
        var q = Load("Captain", "Male");
        q.P.Director.isParked = true;
        q.ShipAt(5f);
        // Taken after the first parked frame, so the distance below covers just the 110 frames
        // that follow, at 0.5 * 0.02 = 0.01 m each, or 1.1 m in all. The ship stands still and
        // adds nothing.
        var at = q.Civilian.Transform.Position;
        q.Frames(110);
        q.P.Director.isParked = false;
        Assert.True(q.Civilian.boarding);
        Assert.Equal(q.P.Player.Transform, q.Civilian.Transform.Parent);
        // With no seat to put it on, every run's first step creeps it on at 0.5 m/s while parked.
        Assert.InRange(Vector3.Distance(at, q.Civilian.Transform.Position), 110 * 0.01f - 0.02f, 110 * 0.01f + 0.02f);
    }

    [Fact]
    public void A_boarded_civilian_hides_at_the_destination_though_no_longer_in_its_group()
    {
        var q = Load();
        q.P.Director.isParked = true;
        q.ShipAt(5f);
        // 110 frames are 2.2 s, enough for the first boarding run to end and leave the civilian
        // under the ship.
        q.Frames(110);
        q.P.Director.isParked = false;
        Assert.Equal(q.P.Player.Transform, q.Civilian.Transform.Parent);
        q.P.Director.destinationParking = true;
        q.Frames(1);
        Assert.False(q.Civilian.SceneObject.ActiveSelf);
        // The group is still active, so the civilian was switched off itself and not through a
        // parent.
        Assert.True(q.Group.ActiveSelf);
    }
}
