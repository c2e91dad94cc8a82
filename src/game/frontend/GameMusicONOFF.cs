using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Plays or stops its object's music as PrefKeys.Sound says, and writes the sound default.</summary>
public class GameMusicONOFF : Component
{
    bool reportedNoSource;

    // At creation, so the menu's start step already sees PrefKeys.Sound on a fresh install.
    protected internal override void Create()
    {
        if (Prefs.GetInt(PrefKeys.SoundStartFirst) != 0) return;
        Prefs.SetInt(PrefKeys.Sound, 1);
        Prefs.SetInt(PrefKeys.SoundStartFirst, 1);
    }

    protected internal override void Start()
    {
        int sound = Prefs.GetInt(PrefKeys.Sound);
        if (sound == 1)
        {
            var source = Source();
            if (source != null) source.Enabled = true;
            MusicOn();
        }
        else if (sound == 0)
        {
            MusicOff();
        }
    }

    // Reached by name from the menu's sound switch.
    void MusicOn() => Source()?.Play();

    void MusicOff() => Source()?.Stop();

    AudioSource? Source()
    {
        var source = GetComponent<AudioSource>();
        if (source == null && !reportedNoSource)
        {
            reportedNoSource = true;
            Log($"{nameof(GameMusicONOFF)} on {SceneObject.Name} has no audio source to switch");
        }
        return source;
    }
}
