using System.Collections;
using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>
/// A passenger waiting at a pickup dock: waves, calls for help as the ship passes, thanks it
/// once it has parked close by, then jumps onto its seat, rides along and reports its tag once.
/// It hides itself when the ship reaches the destination.
/// </summary>
public class CivilainBehavior : Component
{
    public const float FemaleCallNear = 5f, FemaleCallFar = 10f;
    public const float MaleCallNear = 10f, MaleCallFar = 30f;
    public const float ResetDistance = 35f;
    public const float ThanksDistance = 4f;
    public const float BoardingDistance = 10f;

    /// <summary>Civilian object name to its seat point on the ship. "Male03" and "Male04" take each other's numbers.</summary>
    public static readonly IReadOnlyDictionary<string, string> SeatTable = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Female_Civilian01"] = "Civilian_FemalePoint1",
        ["Female_Civilian02"] = "Civilian_FemalePoint2",
        ["Male01"] = "Civilian_MalePoint1",
        ["Male02"] = "Civilian_MalePoint2",
        ["Male03"] = "Civilian_MalePoint4",
        ["Male04"] = "Civilian_MalePoint3",
        ["Male05"] = "Civilian_MalePoint5",
    };

    public Transform? thisTransform;
    SceneObject? Player;
    public float distancefromPlayer;
    public bool isSound;
    public bool boarding;
    public AudioClip? helpSoundFar;
    public AudioClip? helpSoundNear;
    public AudioClip? ThanksSound;
    public Animator? myAnimator;
    gameManager? manager;

    protected internal override void Start()
    {
        Player = FindWithTag("Player");
        var managerObject = Find(gameManager.ObjectName);
        if (managerObject != null) manager = managerObject.GetComponent<gameManager>();
        myAnimator = GetComponent<Animator>();
        myAnimator?.SetBool("Waving", true);
        myAnimator?.SetBool("LookingAround", true);
        boarding = false;
        AddComponent<AudioSource>();
    }

    protected internal override void Create() => boardingRun ??= BoardingRun();

    // A run lasts two seconds and one starts every frame while parked: at 60 frames a second
    // about 120 overlap, so the pool holds them all before the first docking.
    const int BoardingRunsAtOnce = 128;
    RoutineSteps? boardingRun;

    RoutineSteps BoardingRun() => new RoutineSteps(this)
        .Do(BeginBoarding).Wait(1.4f)
        .Do(CiviliansSittingInBoat).Wait(0.5f)
        .Do(TakeSeat).Wait(0.1f)
        .Do(EndJump)
        .Prepare(BoardingRunsAtOnce);

    protected internal override void FrameStep()
    {
        if (Player == null || thisTransform == null) return;
        float d = Vector3.Distance(Player.Transform.Position, thisTransform.Position);
        distancefromPlayer = d;
        bool parked = manager != null && manager.isParked;

        bool calls = !parked && !isSound && SceneObject.Tag switch
        {
            "Female" => d >= FemaleCallNear && d <= FemaleCallFar,
            "Male" => d >= MaleCallNear && d <= MaleCallFar,
            _ => false,
        };
        if (calls)
        {
            if (SoundOn)
            {
                SoundGate.PlayOwn(this, helpSoundNear);
                isSound = true;
            }
        }
        else if (d >= ResetDistance && !parked && isSound)
        {
            isSound = false;
        }
        else if (d < ThanksDistance && parked && isSound && SoundOn)
        {
            SoundGate.PlayOwn(this, ThanksSound);
            isSound = false;
        }

        // One run starts in every frame the condition holds; the flag keeps the report to one.
        if (d <= BoardingDistance && parked) StartSequence(CivilionAI());

        if (manager != null && manager.destinationParking) SceneObject.SetActive(false);
    }

    bool SoundOn => Prefs.GetInt(PrefKeys.Sound) == 1;

    /// <summary>Starts one more boarding run, for bindings made in the scene.</summary>
    public void CivilionAIFunction() => StartSequence(CivilionAI());

    // One boarding run: jump (and a nudge forward), land on the seat, report once and ride along.
    IEnumerator CivilionAI() => (boardingRun ??= BoardingRun()).Take();

    void BeginBoarding()
    {
        myAnimator?.SetBool("Waving", false);
        myAnimator?.SetBool("LookingAround", false);
        myAnimator?.SetBool("Jump", true);
        if (thisTransform != null) thisTransform.Position += thisTransform.Forward * (0.5f * Time.DeltaTime);
    }

    void TakeSeat()
    {
        if (!boarding)
        {
            manager?.CivilianStatus(SceneObject.Tag);
            boarding = true;
        }
        if (Player != null) Transform.SetParent(Player.Transform, worldPositionStays: true);
        myAnimator?.SetBool("Sitting", true);
    }

    void EndJump() => myAnimator?.SetBool("Jump", false);

    public void CiviliansSittingInBoat()
    {
        if (thisTransform == null || !SeatTable.TryGetValue(SceneObject.Name, out var seatName)) return;
        var seat = Find(seatName);
        if (seat == null) { Log($"civilian {SceneObject.Name} found no seat point \"{seatName}\""); return; }
        thisTransform.Position = seat.Transform.Position;
        thisTransform.Rotation = seat.Transform.Rotation;
    }
}
