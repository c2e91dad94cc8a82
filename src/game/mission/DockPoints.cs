using System.Collections;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// A pickup dock: once the ship has stayed inside long enough it counts one pickup, shows the
/// dock through its own camera while the passengers walk aboard, then hands over to the next stop.
/// </summary>
public class DockPoints : Component
{
    public const float StayTime = 3f;
    public const float ReturnTime = 5f;
    public const float ShotTime = 3.5f;

    public float dockTime = StayTime;
    public bool isTimeUp;
    public SceneObject? Hud;
    public SceneObject? NextNavigationPoint;
    public SceneObject? mainCam;
    public SceneObject? animCam;
    public SceneObject? thisNavPoint;
    public Text? ParkingText;
    gameManager? manager;
    public SceneObject? Parkingsound;

    protected internal override void Create()
    {
        isTimeUp = false;
        manager = Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        if (manager == null) Log($"dock {SceneObject.Name} found no director on \"{gameManager.ObjectName}\"; it counts nothing");
        Parkingsound = FindWithTag("ParkingSound");
        camShot ??= CamShotSteps();
    }

    // Called every physics step for each collider in a dock: each line is built once, for all docks.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), string> stayLines = new();

    protected internal override void TriggerStay(Collider other)
    {
        string tag = other.SceneObject.Tag;
        var key = (tag, SceneObject.Tag);
        if (!stayLines.TryGetValue(key, out var line)) line = stayLines.GetOrAdd(key, static k => k.Item1 + ":" + k.Item2);
        Log(line);
        if (tag != "Player") return;
        Log("PlayerCollider");

        // Counted per physics step and per staying collider, so the step's length, not the frame's.
        dockTime -= Time.FixedDeltaTime;
        if (!(dockTime < 0f) || isTimeUp) return;

        if (Prefs.GetInt(PrefKeys.Sound) == 1) Parkingsound?.GetComponent<AudioSource>()?.Play();
        ParkingText?.SceneObject.SetActive(true);
        isTimeUp = true;
        if (manager != null) manager.isParked = true;
        Hud?.SetActive(false);
        manager?.SceneObject.SendMessage("Parking", 1);
        manager?.SceneObject.SendMessage("ScoreManager", 25);
        CamAnimation();
    }

    protected internal override void TriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == "PlayerCollider") dockTime = ReturnTime;
    }

    /// <summary>Starts the dock's camera shot.</summary>
    public void CamAnimation() => StartSequence(CamShot());

    RoutineSteps? camShot;

    // Made with the dock, so the docking itself makes no garbage.
    RoutineSteps CamShotSteps() => new RoutineSteps(this).Do(ShotBegins).Wait(ShotTime).Do(ShotEnds).Prepare(1);

    IEnumerator CamShot() => (camShot ??= CamShotSteps()).Take();

    void ShotBegins()
    {
        mainCam?.SetActive(false);
        animCam?.SetActive(true);
    }

    void ShotEnds()
    {
        ParkingText?.SceneObject.SetActive(false);
        Hud?.SetActive(true);
        mainCam?.SetActive(true);
        animCam?.SetActive(false);
        if (manager != null) manager.isParked = false;
        NextNavigationPoint?.SetActive(true);
        thisNavPoint?.SetActive(false);
        // The dock has done its part of the mission.
        SceneObject.SetActive(false);
    }
}
