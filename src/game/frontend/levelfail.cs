using System.Collections;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

// Scenes and by-name lookups know it by this lower-case name.
#pragma warning disable CS8981
/// <summary>Sits on the failure dialog so that every showing of it runs an advert step.</summary>
public class levelfail : Component
#pragma warning restore CS8981
{
    protected internal override void OnEnable() => AdvertSteps.VideoOrInterstitial(this, ShowAdWhenReady);

    // The start step follows the first activation, so its calls come after that first advert step.
    protected internal override void Start()
    {
        AdvertSteps.InitializeVideo(this);
        AdvertSteps.RequestInterstitial(this);
    }

    IEnumerator ShowAdWhenReady() => AdvertSteps.ShowAdWhenReady(this);
}
