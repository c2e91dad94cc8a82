using System.Collections;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>
/// The advert steps every screen shares. "AdsHost" is looked up at every call because each
/// scene brings its own, and a scene without one simply skips the interstitial calls.
/// </summary>
public static class AdvertSteps
{
    public const string HostName = "AdsHost";

    /// <summary>The advert component of the current scene, or null when the scene has none.</summary>
    public static AdvertHost? FindHost(Component owner) => owner.Find(HostName)?.GetComponent<AdvertHost>();

    /// <summary>Safe to call from every scene: the service ignores calls after the first.</summary>
    public static void InitializeVideo(Component owner) =>
        owner.Engine.Adverts.Video.Initialize(AdvertSettings.GameId, false);

    public static void RequestInterstitial(Component owner) => FindHost(owner)?.RequestInterstitial();
    public static void RequestBanner(Component owner) => FindHost(owner)?.RequestBanner();
    public static void ShowInterstitial(Component owner) => FindHost(owner)?.ShowInterstitial();

    /// <summary>
    /// Asks once per frame, not per scaled second, so it keeps asking while the game is frozen.
    /// </summary>
    public static IEnumerator ShowAdWhenReady(Component owner)
    {
        var video = owner.Engine.Adverts.Video;
        while (true)
        {
            if (video.IsReady())
            {
                video.Show();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// A ready video wins; otherwise the interstitial is shown if loaded and re-requested either
    /// way, so the next moment finds a fresh one loading.
    /// </summary>
    public static void VideoOrInterstitial(Component owner, Func<IEnumerator> showAdWhenReady)
    {
        if (owner.Engine.Adverts.Video.IsReady())
        {
            owner.StartSequence(showAdWhenReady());
            return;
        }
        ShowInterstitial(owner);
        RequestInterstitial(owner);
    }
}
