using System.Collections;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>
/// A volume on the followed passenger's way ashore. Each entry plays the camp, then the
/// helicopter's start-up and flight, switches to the helipad camera and sets the helicopter off.
/// </summary>
public class heliTrigger : Component
{
    public const string ChopperTag = "Chopper";
    public const float CampTime = 17f, CameraTime = 2f, StartUpTime = 0.5f, FlightTime = 5f;

    public AudioClip? campSound;
    public AudioClip? heliSound;
    public AudioClip? heliFlyingSound;
    public SceneObject? animCam1;
    public SceneObject? animCam2;

    protected internal override void TriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == CamFollow.TargetTag) StartSequence(playSounds());
    }

    IEnumerator playSounds()
    {
        if (Prefs.GetInt(PrefKeys.Sound) != 1) yield break;
        // Every run adds a source; the sounds still go to the first one.
        AddComponent<AudioSource>();
        SoundGate.PlayOwn(this, campSound);
        yield return Wait.Seconds(CampTime);
        animCam1?.SetActive(false);
        animCam2?.SetActive(true);
        yield return Wait.Seconds(CameraTime);
        SoundGate.PlayOwn(this, heliSound);
        yield return Wait.Seconds(StartUpTime);
        SoundGate.PlayOwn(this, heliFlyingSound);
        yield return Wait.Seconds(FlightTime);
        var animator = FindWithTag(ChopperTag)?.GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
    }
}
