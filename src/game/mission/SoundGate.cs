using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>The sound rule every screen controller follows: play only while "Sound" is 1 and the object has a source.</summary>
public static class SoundGate
{
    /// <summary>Puts the clip on the owner's own audio source and plays it, when sound is on.</summary>
    public static void PlayOwn(Component owner, AudioClip? clip)
    {
        if (owner.Prefs.GetInt(PrefKeys.Sound) != 1) return;
        var source = owner.GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }
}
