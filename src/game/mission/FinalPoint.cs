using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// The destination dock: counts the arrival once the ship has spent long enough inside, over
/// any number of visits, and starts the unboarding.
/// </summary>
public class FinalPoint : Component
{
    public const float StayTime = 3f;

    public float dockTime = StayTime;
    public bool isTimeUp;
    public bool isUnboarding;
    gameManager? manager;
    public SceneObject? LevelCompSound;

    protected internal override void Create()
    {
        isTimeUp = false;
        manager = Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        if (manager == null) Log($"destination {SceneObject.Name} found no director on \"{gameManager.ObjectName}\"; it counts nothing");
        LevelCompSound = FindWithTag("Beautiful");
    }

    protected internal override void TriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != "PlayerCollider") return;

        // Never reset on leaving: the time inside adds up over visits.
        dockTime -= Time.FixedDeltaTime;
        if (!(dockTime < 0f) || isTimeUp) return;

        if (Prefs.GetInt(PrefKeys.Sound) == 1) LevelCompSound?.GetComponent<AudioSource>()?.Play();
        isTimeUp = true;
        isUnboarding = true;
        if (manager != null)
        {
            manager.destinationParking = true;
            manager.isParked = false;
            // Unboarding first freezes the clock before the arrival is counted.
            manager.SceneObject.SendMessage("UnboardingCivilians");
            manager.SceneObject.SendMessage("DestinationParking", 1);
            manager.SceneObject.SendMessage("ScoreManager", 50);
        }
        Log("At Destination");
    }
}
