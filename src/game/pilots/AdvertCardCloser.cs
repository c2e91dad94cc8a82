using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Pilots;

/// <summary>
/// Closes full-screen advert cards for the autopilot the way a player does: a click on the card's
/// close button once it may be closed, after a moment to notice. The host calls it while a card is
/// up, since the game's own frames (and so the autopilot) are held then.
/// </summary>
public sealed class AdvertCardCloser
{
    /// <summary>Real seconds between the close button becoming usable and the click.</summary>
    public float ReactionSeconds { get; init; } = 0.4f;

    public int CardsClosed { get; private set; }

    float waited;

    /// <returns>True when this call closed a card.</returns>
    public bool Step(IAdvertOverlay overlay, int screenWidth, int screenHeight, float unscaledDelta)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        var card = overlay.FullScreen;
        if (card == null || !card.CloseEnabled)
        {
            waited = 0f;
            return false;
        }
        if (float.IsFinite(unscaledDelta) && unscaledDelta > 0f) waited += unscaledDelta;
        if (waited < ReactionSeconds) return false;

        var button = HouseAdverts.ToScreen(card.CloseButton, screenWidth, screenHeight);
        var centre = new Vector2(button.X + button.Width / 2f, button.Y + button.Height / 2f);
        overlay.Click(centre, screenWidth, screenHeight);
        waited = 0f;
        if (overlay.IsFullScreenUp) return false;
        CardsClosed++;
        return true;
    }
}
