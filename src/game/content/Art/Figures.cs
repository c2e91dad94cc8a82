using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// The joints of an articulated person, found by the poses each frame. Every part below them
/// draws one of a handful of shared white meshes, tinted per person, so however many people
/// stand about they cost one instanced draw per part kind.
/// </summary>
public sealed class PersonRig : Component
{
    public Transform Figure = null!, Hips = null!, Torso = null!, Neck = null!;
    public Transform ArmL = null!, ArmR = null!, ThighL = null!, ThighR = null!, ShinL = null!, ShinR = null!;
    /// <summary>Phase offset so a crowd does not move in step.</summary>
    public float Phase;
    /// <summary>Animator clock when "Jump" last came on, or NaN while it is off.</summary>
    internal float JumpStart = float.NaN;

    /// <summary>Puts every joint at its angle (degrees; pitch about x, roll about z, yaw about y).</summary>
    public void Apply(in FigurePose p)
    {
        Figure.LocalPosition = new Vector3(0f, p.Lift, p.Forward);
        Hips.LocalPosition = new Vector3(0f, p.HipHeight, 0f);
        Hips.LocalRotation = MathX.Euler(p.HipPitch, 0f, 0f);
        Torso.LocalRotation = MathX.Euler(p.TorsoPitch, 0f, 0f);
        Neck.LocalRotation = MathX.Euler(p.NeckPitch, p.NeckYaw, 0f);
        ArmL.LocalRotation = MathX.Euler(p.ArmLPitch, 0f, -p.ArmLRaise);
        ArmR.LocalRotation = MathX.Euler(p.ArmRPitch, 0f, p.ArmRRaise);
        ThighL.LocalRotation = MathX.Euler(p.ThighL, 0f, 0f);
        ThighR.LocalRotation = MathX.Euler(p.ThighR, 0f, 0f);
        ShinL.LocalRotation = MathX.Euler(p.KneeL, 0f, 0f);
        ShinR.LocalRotation = MathX.Euler(p.KneeR, 0f, 0f);
    }
}

/// <summary>
/// A body pose. Negative pitches swing a limb forward; raises lift an arm sideways; positive knee
/// angles bend the shin back. Heights in metres above the figure's origin (its feet, or the seat).
/// </summary>
public struct FigurePose
{
    public float Lift, Forward, HipHeight, HipPitch, TorsoPitch, NeckPitch, NeckYaw;
    public float ArmLPitch, ArmRPitch, ArmLRaise, ArmRRaise, ThighL, ThighR, KneeL, KneeR;
}

/// <summary>Builds articulated people: joints as scene objects, parts drawn with shared meshes.</summary>
public static class Figures
{
    public const float HipHeight = 0.92f, ThighLength = 0.46f, ShinLength = 0.46f, ShoulderHeight = 0.55f, ArmLength = 0.6f;
    /// <summary>Height of a seat's bench top above its seat point.</summary>
    public const float BenchHeight = 0.44f;

    public enum Kind { Male, Female, Swimmer }

    /// <summary>
    /// Adds the figure's parts under the object and returns its rig. The object's own origin is
    /// the feet (a swimmer's the waterline); females stand a little shorter.
    /// </summary>
    public static PersonRig Build(Scene scene, SceneObject person, Kind kind, int outfit)
    {
        bool female = kind == Kind.Female;
        var skin = Palette.Pick(Palette.Skin, outfit);
        var hair = Palette.Pick(Palette.Hair, outfit * 3 + 1);
        var top = kind == Kind.Swimmer ? Palette.LifebuoyOrange : Palette.Pick(Palette.Clothing, outfit);
        var lower = kind == Kind.Swimmer ? skin
            : female ? Palette.Pick(Palette.Clothing, outfit + 3)
            : (outfit & 1) == 0 ? Palette.Trousers : Palette.Pick(Palette.Clothing, outfit + 7);

        var rig = person.AddComponent<PersonRig>();
        rig.Phase = outfit * 0.37f;
        var figure = Joint(scene, "Figure", person, Vector3.Zero);
        if (female) figure.Transform.LocalScale = new Vector3(Meshes.FemaleHeight / Meshes.MaleHeight);
        var hips = Joint(scene, "Hips", figure, new Vector3(0f, HipHeight, 0f));
        Part(scene, "Pelvis", hips, female ? Meshes.FigureSkirt : Meshes.FigurePelvis, lower);
        var torso = Joint(scene, "Torso", hips, Vector3.Zero);
        Part(scene, "Chest", torso, female ? Meshes.FigureChestFemale : Meshes.FigureChest, top);
        var neck = Joint(scene, "Neck", torso, new Vector3(0f, ShoulderHeight + 0.02f, 0f));
        Part(scene, "Head", neck, Meshes.FigureHead, skin);
        Part(scene, "Hair", neck, female ? Meshes.FigureHairLong : Meshes.FigureHairShort, hair);
        var armL = Joint(scene, "Arm L", torso, new Vector3(-0.25f, ShoulderHeight - 0.05f, 0f));
        var armR = Joint(scene, "Arm R", torso, new Vector3(0.25f, ShoulderHeight - 0.05f, 0f));
        // Swimmers' and seated passengers' bare arms; the others wear sleeves of their top.
        Part(scene, "Arm", armL, Meshes.FigureArm, kind == Kind.Swimmer ? skin : top);
        Part(scene, "Arm", armR, Meshes.FigureArm, kind == Kind.Swimmer ? skin : top);
        var thighL = Joint(scene, "Thigh L", hips, new Vector3(-0.1f, 0f, 0f));
        var thighR = Joint(scene, "Thigh R", hips, new Vector3(0.1f, 0f, 0f));
        Part(scene, "Thigh", thighL, Meshes.FigureThigh, female ? skin : lower);
        Part(scene, "Thigh", thighR, Meshes.FigureThigh, female ? skin : lower);
        var shinL = Joint(scene, "Shin L", thighL, new Vector3(0f, -ThighLength, 0f));
        var shinR = Joint(scene, "Shin R", thighR, new Vector3(0f, -ThighLength, 0f));
        Part(scene, "Shin", shinL, Meshes.FigureShin, female ? skin : lower);
        Part(scene, "Shin", shinR, Meshes.FigureShin, female ? skin : lower);

        // A ring of foam at the waterline, so a swimmer shows among the waves from afar.
        if (kind == Kind.Swimmer) Part(scene, "Foam", person, Meshes.FigureFoam, Color.White);

        rig.Figure = figure.Transform; rig.Hips = hips.Transform; rig.Torso = torso.Transform; rig.Neck = neck.Transform;
        rig.ArmL = armL.Transform; rig.ArmR = armR.Transform; rig.ThighL = thighL.Transform; rig.ThighR = thighR.Transform;
        rig.ShinL = shinL.Transform; rig.ShinR = shinR.Transform;
        rig.Apply(FigureMotion.Standing(0f, 0f));
        return rig;
    }

    static SceneObject Joint(Scene scene, string name, SceneObject parent, Vector3 at)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        return o;
    }

    static void Part(Scene scene, string name, SceneObject joint, Mesh mesh, Color tint)
    {
        var o = scene.CreateObject(name, joint);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Tint = tint;
    }
}

public static partial class Meshes
{
    // White parts, tinted per person; shoes and the face's eyes are darker so they survive any tint.
    public static Mesh FigureChest => Cached("Figure:Chest", () => Part("Figure:Chest", b =>
    {
        b.AddBox(new Vector3(0, 0.31f, 0), new Vector3(0.42f, 0.5f, 0.24f), Color.White);
        b.AddBox(new Vector3(0, 0.04f, 0), new Vector3(0.36f, 0.1f, 0.2f), Color.White);
    }));
    public static Mesh FigureChestFemale => Cached("Figure:ChestF", () => Part("Figure:ChestF", b =>
    {
        b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(0.36f, 0.52f, 0.22f), Color.White);
        b.AddBox(new Vector3(0, 0.34f, 0.08f), new Vector3(0.3f, 0.14f, 0.1f), Color.White);
    }));
    public static Mesh FigurePelvis => Cached("Figure:Pelvis", () => Part("Figure:Pelvis", b =>
        b.AddBox(new Vector3(0, -0.03f, 0), new Vector3(0.36f, 0.14f, 0.21f), Color.White)));
    public static Mesh FigureSkirt => Cached("Figure:Skirt", () => Part("Figure:Skirt", b =>
        b.AddCylinder(new Vector3(0, -0.36f, 0), 0.27f, 0.18f, 0.42f, 8, Color.White)));
    public static Mesh FigureHead => Cached("Figure:Head", () => Part("Figure:Head", b =>
    {
        b.AddBox(new Vector3(0, 0.03f, 0), new Vector3(0.09f, 0.08f, 0.09f), Color.White);
        MeshKit.Ellipsoid(b, new Vector3(0, 0.16f, 0.01f), new Vector3(0.1f, 0.125f, 0.11f), 4, 6, Color.White);
        b.AddBox(new Vector3(-0.04f, 0.18f, 0.11f), new Vector3(0.025f, 0.02f, 0.01f), new Color(40, 40, 40));
        b.AddBox(new Vector3(0.04f, 0.18f, 0.11f), new Vector3(0.025f, 0.02f, 0.01f), new Color(40, 40, 40));
    }));
    public static Mesh FigureHairShort => Cached("Figure:HairS", () => Part("Figure:HairS", b =>
        MeshKit.Ellipsoid(b, new Vector3(0, 0.2f, -0.01f), new Vector3(0.112f, 0.1f, 0.12f), 3, 6, Color.White)));
    public static Mesh FigureHairLong => Cached("Figure:HairL", () => Part("Figure:HairL", b =>
    {
        MeshKit.Ellipsoid(b, new Vector3(0, 0.2f, -0.01f), new Vector3(0.115f, 0.1f, 0.122f), 3, 6, Color.White);
        b.AddBox(new Vector3(0, 0.08f, -0.08f), new Vector3(0.22f, 0.26f, 0.08f), Color.White);
    }));
    public static Mesh FigureArm => Cached("Figure:Arm", () => Part("Figure:Arm", b =>
    {
        MeshKit.Beam(b, Vector3.Zero, new Vector3(0, -Figures.ArmLength + 0.1f, 0.02f), 0.1f, 0.11f, Color.White);
        b.AddBox(new Vector3(0, -Figures.ArmLength + 0.05f, 0.02f), new Vector3(0.08f, 0.11f, 0.09f), new Color(236, 200, 170));
    }));
    public static Mesh FigureThigh => Cached("Figure:Thigh", () => Part("Figure:Thigh", b =>
        b.AddBox(new Vector3(0, -Figures.ThighLength / 2f, 0), new Vector3(0.16f, Figures.ThighLength + 0.04f, 0.18f), Color.White)));
    public static Mesh FigureShin => Cached("Figure:Shin", () => Part("Figure:Shin", b =>
    {
        b.AddBox(new Vector3(0, -Figures.ShinLength / 2f + 0.03f, 0), new Vector3(0.14f, Figures.ShinLength - 0.02f, 0.16f), Color.White);
        b.AddBox(new Vector3(0, -Figures.ShinLength + 0.04f, 0.04f), new Vector3(0.13f, 0.08f, 0.26f), Palette.Shoes);
    }));
    public static Mesh FigureFoam => Cached("Figure:Foam", () => Part("Figure:Foam", b =>
    {
        MeshKit.Annulus(b, new Vector3(0, 0.06f, 0), 0.45f, 0.85f, 12, Palette.MarkingWhite);
        MeshKit.Annulus(b, new Vector3(0, 0.05f, -0.6f), 0.2f, 0.5f, 8, Palette.MarkingWhite);
    }));

    /// <summary>A slatted bench for a seat point; its top is <see cref="Figures.BenchHeight"/> above the point.</summary>
    public static Mesh SeatBench => Cached("Figure:Bench", () => Part("Figure:Bench", b =>
    {
        b.AddBox(new Vector3(0, Figures.BenchHeight - 0.04f, -0.05f), new Vector3(0.56f, 0.08f, 0.46f), Palette.Timber);
        b.AddBox(new Vector3(0, Figures.BenchHeight / 2f - 0.04f, -0.05f), new Vector3(0.46f, Figures.BenchHeight - 0.08f, 0.34f), Palette.TimberDark);
        b.AddBox(new Vector3(0, Figures.BenchHeight + 0.25f, -0.27f), new Vector3(0.56f, 0.36f, 0.06f), Palette.Timber);
    }));

    static Mesh Part(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }
}
