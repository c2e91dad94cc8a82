using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>
/// The loading scene: fills a bar for a moment, then loads "GamePlay". It counts real seconds
/// because the level-complete dialog arrives here with the clock frozen.
/// </summary>
public class LoadingScreen : Component
{
    public const string TargetScene = "GamePlay";

    public float duration = 1.5f;
    public Image? progressFill;
    public float progressFullWidth = 600f;
    public Text? statusText;
    public Text? percentText;

    float elapsed;
    int framesSinceRequest = -1;

    // A broken duration must not hold the player here for ever.
    public float Progress => float.IsFinite(duration) && duration > 0f ? MathX.Clamp01(elapsed / duration) : 1f;
    public bool LoadRequested => framesSinceRequest >= 0;

    protected internal override void FrameStep()
    {
        elapsed += Time.UnscaledDeltaTime;
        ShowProgress();
        if (framesSinceRequest >= 0)
        {
            // Still here after the request: the scene is missing, so offer a way back.
            if (++framesSinceRequest == 2 && statusText != null)
                statusText.Content = "The harbour could not be opened. Press Escape for the main menu.";
            if (framesSinceRequest >= 2 && Input.GetKeyDown(Key.Escape))
            {
                // "Next" arrives here with the clock frozen; the menus' level pick waits in scaled time.
                Time.TimeScale = 1f;
                Engine.LoadScene("MainMenu");
            }
            return;
        }
        if (Progress >= 1f)
        {
            framesSinceRequest = 0;
            Engine.LoadScene(TargetScene);
        }
    }

    void ShowProgress()
    {
        float p = Progress;
        if (progressFill != null)
        {
            var r = progressFill.Rect;
            progressFill.Rect = r with { Width = MathF.Max(1f, progressFullWidth * p) };
        }
        if (percentText != null) percentText.Content = $"{(int)MathF.Round(p * 100f)}%";
    }
}
