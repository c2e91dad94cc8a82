using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// How the articulated people move: the boarding civilians' animator graph over "Waving",
/// "LookingAround", "Jump" and "Sitting", and the clips the walkers, the disembarking
/// passengers and the swimmers play by name.
/// </summary>
public static class FigureMotion
{
    public const float WalkCycle = 1.0f, SwimCycle = 1.6f, ClimbTime = 1.2f;
    const float Tau = MathF.Tau;

    /// <summary>The boarding civilian's graph: seated wins over jumping, jumping over waiting.</summary>
    public static void CivilianGraph(Animator a, float clock)
    {
        var rig = a.GetComponent<PersonRig>();
        if (rig == null) return;
        bool jump = a.GetBool("Jump");
        if (!jump) rig.JumpStart = float.NaN;
        else if (float.IsNaN(rig.JumpStart)) rig.JumpStart = clock;

        float t = clock + rig.Phase;
        FigurePose p;
        if (a.GetBool("Sitting")) p = Seated(t);
        else if (jump) p = Jumping(clock - rig.JumpStart, t);
        else
        {
            p = Standing(t, rig.Phase);
            if (a.GetBool("Waving")) Wave(ref p, t);
            if (a.GetBool("LookingAround")) p.NeckYaw = 40f * MathF.Sin(Tau * t / 4.5f);
        }
        rig.Apply(p);
    }

    /// <summary>Clips for a walker or a disembarking passenger, under both the female and the male names.</summary>
    public static void AddPassengerClips(ClipPlayer clips)
    {
        clips.AddClip(new AnimationClip("idle", 4f, Pose(Standing)));
        clips.AddClip(new AnimationClip("maleIdle", 4f, Pose(Standing)));
        clips.AddClip(new AnimationClip("walk", WalkCycle, Pose(Walking)));
        clips.AddClip(new AnimationClip("maleWalk", WalkCycle, Pose(Walking)));
    }

    /// <summary>A swimmer's clips: "swim" in the water, "climb up" onto the ship, "idle" seated aboard.</summary>
    public static void AddSwimmerClips(ClipPlayer clips)
    {
        clips.AddClip(new AnimationClip("swim", SwimCycle * 5f, Pose(Swimming)));
        clips.AddClip(new AnimationClip("climb up", ClimbTime, Pose((t, _) => Climbing(t)), WrapMode.ClampForever));
        clips.AddClip(new AnimationClip("idle", 6f, Pose((t, _) => Seated(t))));
    }

    static Action<SceneObject, float> Pose(Func<float, float, FigurePose> make) => (o, t) =>
    {
        var rig = o.GetComponent<PersonRig>();
        if (rig != null) rig.Apply(make(t + rig.Phase, rig.Phase));
    };

    public static FigurePose Standing(float t, float phase)
    {
        float breath = MathF.Sin(Tau * t / 3.6f);
        return new FigurePose
        {
            HipHeight = Figures.HipHeight,
            TorsoPitch = 1.5f * breath,
            NeckPitch = -1.5f * breath,
            ArmLRaise = 6f + 1.5f * breath,
            ArmRRaise = 6f + 1.5f * breath,
            ArmLPitch = -4f, ArmRPitch = -4f,
            ThighL = -1f, ThighR = 1f, KneeL = 2f, KneeR = 3f,
            NeckYaw = 8f * MathF.Sin(Tau * (t + phase) / 7f),
        };
    }

    public static FigurePose Walking(float t, float phase)
    {
        float s = MathF.Sin(Tau * t / WalkCycle);
        float c = MathF.Cos(Tau * t / WalkCycle);
        return new FigurePose
        {
            Lift = 0.035f * MathF.Abs(c),
            HipHeight = Figures.HipHeight - 0.03f,
            TorsoPitch = 4f,
            NeckPitch = -3f,
            ThighL = -28f * s, ThighR = 28f * s,
            KneeL = 8f + 38f * MathF.Max(0f, c), KneeR = 8f + 38f * MathF.Max(0f, -c),
            ArmLPitch = 24f * s, ArmRPitch = -24f * s,
            ArmLRaise = 5f, ArmRRaise = 5f,
        };
    }

    static void Wave(ref FigurePose p, float t)
    {
        p.ArmRRaise = 150f + 22f * MathF.Sin(Tau * 2.2f * t);
        p.ArmRPitch = -12f;
    }

    /// <summary>A crouch, a leap forward over the gap to the ship and a landing; it is then put on its seat.</summary>
    public static FigurePose Jumping(float since, float t)
    {
        var p = Standing(t, 0f);
        if (since >= 1.4f) return p;
        if (since < 0.35f)
        {
            float k = since / 0.35f;
            p.HipHeight = Figures.HipHeight - 0.2f * k;
            p.HipPitch = 20f * k;
            p.ThighL = p.ThighR = -45f * k;
            p.KneeL = p.KneeR = 80f * k;
            p.ArmLPitch = p.ArmRPitch = 50f * k;
            return p;
        }
        float u = MathF.Min(1f, (since - 0.35f) / 0.65f);
        float land = since > 1f ? 1f - (since - 1f) / 0.4f : 0f;
        p.Lift = since <= 1f ? 1.1f * 4f * u * (1f - u) : 0f;
        p.Forward = 1.4f * u;
        p.HipHeight = Figures.HipHeight - 0.2f * land;
        p.ThighL = -30f + 10f * u;
        p.ThighR = -10f;
        p.KneeL = 40f + 40f * land;
        p.KneeR = 30f + 40f * land;
        p.ArmLPitch = p.ArmRPitch = -150f + 120f * u;
        p.ArmLRaise = p.ArmRRaise = 20f;
        return p;
    }

    /// <summary>Sitting on the bench at the seat point, feet on the deck, looking about now and then.</summary>
    public static FigurePose Seated(float t)
    {
        float breath = MathF.Sin(Tau * t / 3.8f);
        return new FigurePose
        {
            HipHeight = Figures.BenchHeight + 0.06f,
            TorsoPitch = -4f + 1.5f * breath,
            NeckYaw = 25f * MathF.Sin(Tau * t / 9f),
            ThighL = -88f, ThighR = -86f, KneeL = 88f, KneeR = 84f,
            ArmLPitch = -38f, ArmRPitch = -34f,
            ArmLRaise = 8f, ArmRRaise = 8f,
        };
    }

    /// <summary>Front crawl with the head kept above the swell, riding it up and down.</summary>
    public static FigurePose Swimming(float t, float phase)
    {
        float a = 360f * t / SwimCycle;
        return new FigurePose
        {
            Lift = 0.08f * MathF.Sin(Tau * t / 2.7f + phase),
            HipHeight = -0.3f,
            HipPitch = 55f,
            NeckPitch = -48f,
            NeckYaw = 14f * MathF.Sin(Tau * t / SwimCycle),
            ArmLPitch = -a, ArmRPitch = -a - 180f,
            ArmLRaise = 14f, ArmRRaise = 14f,
            ThighL = 15f * MathF.Sin(Tau * 2.5f * t), ThighR = -15f * MathF.Sin(Tau * 2.5f * t),
            KneeL = 10f, KneeR = 10f,
        };
    }

    /// <summary>Hauled up out of the water, arms reaching for the rail.</summary>
    public static FigurePose Climbing(float t)
    {
        float u = MathX.Clamp01(t / ClimbTime);
        return new FigurePose
        {
            HipHeight = MathX.Lerp(-0.3f, Figures.HipHeight, u),
            HipPitch = MathX.Lerp(55f, 0f, u),
            NeckPitch = MathX.Lerp(-48f, -10f, u),
            ArmLPitch = MathX.Lerp(-170f, -20f, u), ArmRPitch = MathX.Lerp(-170f, -20f, u),
            ThighL = MathX.Lerp(10f, -60f, u * (1f - u) * 4f), ThighR = 0f,
            KneeL = 70f * u * (1f - u) * 4f,
        };
    }
}

/// <summary>Starts a named clip when the figure starts (disembarking passengers walk, swimmers swim).</summary>
public sealed class PlayOnStart : Component
{
    public string clip = "";
    protected internal override void Start() => GetComponent<ClipPlayer>()?.Play(clip);
}
