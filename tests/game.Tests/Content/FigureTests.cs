/*
 * Poses jointed figures in a real engine and reads the joints back, so a clip or graph that leaves
 * the body still fails. Load builds a one-person scene around either an Animator with the civilian
 * graph or a ClipPlayer with named clips, and hands everything back in a Stage. A test then sets a
 * flag or plays a clip, steps time through Frames and compares joint heights, angles or offsets
 * with the Figures dimensions. Motion is judged by the spread of values over many frames, because
 * a single frame cannot show a swing.
 */
using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Content;

/// <summary>The articulated people: the animator graph and the clips must turn into visibly different poses.</summary>
public class FigureTests
{
    /// <summary>
    /// Holds what one test needs. Load sets either Animator or Clips and the other stays null,
    /// which is why tests use the null-forgiving operator on the one they asked for.
    /// </summary>
    sealed class Stage
    {
        public Engine Engine = null!;
        public PersonRig Rig = null!;
        public Animator? Animator;
        public ClipPlayer? Clips;
        public SceneObject Person = null!;
        /// <summary>
        /// Each frame advances 0.02 s, so 50 frames are one second of motion; the frame counts in
        /// the tests depend on this step.
        /// </summary>
        public void Frames(int n) => HeadlessRunner.Run(Engine, n, 0.02f);
        public Vector3 At(Transform joint) => joint.Position;
        /// <summary>World height of a point a little down the limb from the joint, where a hand or a knee is.</summary>
        public float Tip(Transform joint, float down = 0.5f) => joint.TransformPoint(new Vector3(0f, -down, 0f)).Y;
    }

    /// <summary>
    /// The animator flag picks which of the two motion drivers is attached. The outfit reaches only
    /// Figures.Build, so it does not affect which clips or graph are used.
    /// </summary>
    static Stage Load(Figures.Kind kind, bool animator, int outfit = 2)
    {
        var s = new Stage();
        s.Engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        // The callback fills the Stage while the scene is built, so Person and Rig can be used
        // only after LoadSceneNow has succeeded.
        s.Engine.Scenes.Register("Stage", scene =>
        {
            s.Person = scene.CreateObject("Person", tag: "Male");
            s.Rig = Figures.Build(scene, s.Person, kind, outfit);
            if (animator)
            {
                s.Animator = s.Person.AddComponent<Animator>();
                s.Animator.Graph = FigureMotion.CivilianGraph;
            }
            else
            {
                s.Clips = s.Person.AddComponent<ClipPlayer>();
                // Swimmers get a clip set of their own; "swim" and "climb up" are played on this
                // kind, the walk clips on the others.
                if (kind == Figures.Kind.Swimmer) FigureMotion.AddSwimmerClips(s.Clips);
                else FigureMotion.AddPassengerClips(s.Clips);
            }
        });
        Assert.True(s.Engine.LoadSceneNow("Stage"));
        return s;
    }

    [Fact]
    public void Parts_share_a_few_meshes_whatever_the_outfit_and_differ_by_tint()
    {
        var a = Load(Figures.Kind.Male, true);
        var b = Load(Figures.Kind.Female, true, outfit: 3);
        var meshesA = a.Person.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).Distinct().ToList();
        // The two people live in separate engines, so a low combined count shows that meshes are
        // shared beyond one scene. If the first person uses 8, the second may add at most 3 before
        // the limit of 11 is passed.
        var all = meshesA.Concat(b.Person.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh)).Distinct().Count();
        Assert.InRange(meshesA.Count, 5, 8);
        Assert.True(all <= 11, $"{all} meshes for two people");
        Assert.NotEqual(a.Rig.Torso.SceneObject.GetComponentInChildren<MeshRenderer>()!.Tint, b.Rig.Torso.SceneObject.GetComponentInChildren<MeshRenderer>()!.Tint);
    }

    [Fact]
    public void Waving_raises_the_right_hand_above_the_head_and_moves_it()
    {
        var s = Load(Figures.Kind.Male, true);
        s.Frames(5);
        float still = s.Tip(s.Rig.ArmR, Figures.ArmLength);
        // The resting hand must start below the neck, otherwise the raised-hand check further down
        // would prove nothing.
        Assert.True(still < s.At(s.Rig.Neck).Y);
        s.Animator!.SetBool("Waving", true);
        // One frame passes before sampling, so the first height recorded is from the second frame
        // after the flag changed; the arm must be up by then.
        s.Frames(1);
        var heights = new List<float>();
        var sideways = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            s.Frames(1);
            heights.Add(s.Tip(s.Rig.ArmR, Figures.ArmLength));
            sideways.Add(s.Rig.ArmR.TransformPoint(new Vector3(0f, -Figures.ArmLength, 0f)).X);
        }
        Assert.All(heights, h => Assert.True(h > s.At(s.Rig.Neck).Y, "the waving hand should be above the neck"));
        Assert.True(sideways.Max() - sideways.Min() > 0.15f, "the hand should swing");
    }

    [Fact]
    public void Looking_around_turns_the_head_both_ways()
    {
        var s = Load(Figures.Kind.Male, true);
        s.Animator!.SetBool("LookingAround", true);
        var yaws = new List<float>();
        // DeltaAngle turns the yaw into a signed angle: a head turned 30 degrees the other way may
        // read as 330 and must count as -30 for the Min check. The 250 frames give five seconds,
        // time for both sides.
        for (int i = 0; i < 250; i++) { s.Frames(1); yaws.Add(MathX.DeltaAngle(0f, s.Rig.Neck.LocalEulerAngles.Y)); }
        Assert.True(yaws.Max() > 25f && yaws.Min() < -25f, $"head yaw from {yaws.Min()} to {yaws.Max()}");
    }

    [Fact]
    public void Jumping_crouches_then_leaves_the_ground_forward_and_sitting_puts_the_hips_on_the_bench()
    {
        var s = Load(Figures.Kind.Male, true);
        s.Frames(2);
        s.Animator!.SetBool("Jump", true);
        // The two waits sample different phases of one jump: 0.24 s in for the crouch, 0.64 s in
        // for the flight. Changing the jump's timing can break these checks even if its shape is
        // right.
        s.Frames(10);
        Assert.True(s.Rig.Hips.LocalPosition.Y < Figures.HipHeight - 0.05f, "it should crouch first");
        s.Frames(20);
        Assert.True(s.Rig.Figure.LocalPosition.Y > 0.5f, "it should be in the air");
        Assert.True(s.Rig.Figure.LocalPosition.Z > 0.3f, "it should leap forward");
        s.Animator.SetBool("Sitting", true);
        // Jump is still set here, so Sitting has to win over it, and within a single frame: the
        // figure's height must be exactly 0 again with no blend left over.
        s.Frames(1);
        Assert.InRange(s.Rig.Hips.LocalPosition.Y, Figures.BenchHeight, Figures.BenchHeight + 0.1f);
        Assert.Equal(0f, s.Rig.Figure.LocalPosition.Y);
        // Thighs forward, shins down: the knees sit in front of the hips at about their height.
        var knee = s.Rig.ShinL.Position - s.Rig.Hips.Position;
        Assert.True(knee.Z > 0.35f && MathF.Abs(knee.Y) < 0.1f, $"knee at {knee}");
        Assert.True(s.Tip(s.Rig.ShinL, Figures.ShinLength) < 0.08f, "the feet rest on the deck");
    }

    [Theory]
    [InlineData("walk")]
    [InlineData("maleWalk")]
    public void The_walk_cycle_swings_the_legs_in_opposition_and_repeats(string clip)
    {
        var s = Load(Figures.Kind.Female, false);
        s.Clips!.Play(clip);
        var diff = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            s.Frames(1);
            // The signed difference between the thighs changes sign when the other leg takes the
            // lead. With angles of 340 and 20 it has a size of 40, not 320.
            diff.Add(MathX.DeltaAngle(s.Rig.ThighR.LocalEulerAngles.X, s.Rig.ThighL.LocalEulerAngles.X));
        }
        Assert.True(diff.Max() > 30f && diff.Min() < -30f, "each leg leads in turn");
        // One second has been played, and the clip must still be running.
        Assert.True(s.Clips.IsPlayingClip(clip));
    }

    [Fact]
    public void A_swimmer_keeps_its_head_above_the_water_and_strokes_while_the_climb_brings_it_upright()
    {
        var s = Load(Figures.Kind.Swimmer, false);
        s.Clips!.Play("swim");
        var hand = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            s.Frames(1);
            Assert.True(s.Rig.Neck.TransformPoint(new Vector3(0f, 0.16f, 0f)).Y > 0.05f, "the head stays above the waterline");
            hand.Add(s.Tip(s.Rig.ArmL, Figures.ArmLength));
        }
        Assert.True(hand.Max() > 0.2f && hand.Min() < -0.4f, "the arm strokes in and out of the water");
        s.Clips.Play("climb up");
        // The cast drops a partial frame, so two extra frames carry the clip past ClimbTime before
        // the hips are compared with standing height.
        s.Frames((int)(FigureMotion.ClimbTime / 0.02f) + 2);
        Assert.InRange(s.Rig.Hips.LocalPosition.Y, Figures.HipHeight - 0.01f, Figures.HipHeight + 0.01f);
    }
}
