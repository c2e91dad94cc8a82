using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// The mission's background sound: a radio crackle at the start, the harbour loop once play is
/// pressed, the water loop from the ship's first entry into this volume, silence at the destination.
/// </summary>
public class outOfCity : Component
{
    public AudioClip? waterSound;
    public AudioClip? gamePlaySound;
    public AudioClip? wirelessSound;
    public bool isSound;
    public gameManager? manager;
    int counter;
    // Only the source added here: with sound off at creation there is none, and the flags are left alone.
    AudioSource? source;

    protected internal override void Create()
    {
        isSound = false;
        // The scene should name the director; finding it by name keeps an unwired scene working.
        manager ??= Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        if (Prefs.GetInt(PrefKeys.Sound) == 1)
        {
            source = AddComponent<AudioSource>();
            source.Clip = wirelessSound;
            source.Loop = false;
            source.Play();
        }
        counter = 0;
    }

    protected internal override void FrameStep()
    {
        if (manager == null) return;
        if (manager.shouldStart && !isSound)
        {
            isSound = true;
            if (Prefs.GetInt(PrefKeys.Sound) == 1) PlayLoop(gamePlaySound);
        }
    }

    // Cleared after every frame step has run, so the passengers' own frame steps all see the arrival.
    protected internal override void LateFrameStep()
    {
        if (manager == null || !manager.destinationParking || source == null) return;
        source.Clip = null;
        manager.destinationParking = false;
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        counter++;
        if (Prefs.GetInt(PrefKeys.Sound) == 1 && counter == 1) PlayLoop(waterSound);
    }

    /// <summary>How many times a "Player" collider has entered the volume.</summary>
    public int Entries => counter;

    void PlayLoop(AudioClip? clip)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Loop = true;
        source.Play();
    }
}
