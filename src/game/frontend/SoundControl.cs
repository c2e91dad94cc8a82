using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Lets a scene sound play only when PrefKeys.Sound is on; decided once, at the scene's start.</summary>
public class SoundControl : Component
{
    protected internal override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log($"{nameof(SoundControl)} on {SceneObject.Name} has no audio source to switch");
            return;
        }
        if (Prefs.GetInt(PrefKeys.Sound) == 1)
        {
            source.Enabled = true;
            source.Play();
        }
        else
        {
            source.Enabled = false;
        }
    }
}
