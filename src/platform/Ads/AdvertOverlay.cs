using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>A full-screen advert card as the renderer should draw it, in reference canvas units (1280 × 720).</summary>
public sealed record OverlayCard(string Title, string Body, Color Background, Rect CloseButton, bool CloseEnabled, string CloseLabel);

/// <summary>
/// Advert pictures drawn over everything by the host. While a full-screen one is up the host
/// holds the game loop and blocks the game's input; only the card's close button answers.
/// </summary>
public interface IAdvertOverlay
{
    bool IsFullScreenUp { get; }
    OverlayCard? FullScreen { get; }
    /// <summary>The banner's rectangle in window pixels (320 × 50 at the top centre), or null.</summary>
    Rect? BannerRect(int screenWidth, int screenHeight);
    string BannerText { get; }
    /// <summary>Advances load delays and close timers in real (unscaled) seconds.</summary>
    void Update(float unscaledDelta);
    /// <summary>A click at a point in window pixels; true if the overlay used it.</summary>
    bool Click(Vector2 guiPosition, int screenWidth, int screenHeight);
    /// <summary>The back key while a card is up: closes it if it may be closed.</summary>
    void Back();
}
