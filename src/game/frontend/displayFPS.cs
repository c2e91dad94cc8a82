/*
 * Keeps a running average of the frame time, so the figures stay readable: each frame moves it a
 * tenth of the way to the newest value.
 */
using System.Globalization;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Shows a smoothed frame time and rate.</summary>
public class displayFPS : Component
{
    public float deltaTime;
    public float msec;
    public float fps;
    public Text? fpsText;

    protected internal override void FrameStep()
    {
        deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
        msec = deltaTime * 1000f;
        // A steady 0.02 s settles at 20.0 ms and 50 fps.
        fps = 1f / deltaTime;
        if (fpsText != null)
            fpsText.Content = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
    }
}
