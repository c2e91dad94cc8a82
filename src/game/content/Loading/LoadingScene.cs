/*
 * Builds the objects of the loading scene and leaves running it to the LoadingScreen component.
 * Build lays a panel over the menu backdrop, picks a heading from the saved level number, and
 * creates the bar and its texts. The loader comes last because it is handed the fill, the track's
 * width and the two labels.
 */
using System.Globalization;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;
using static HarbourFerry.Game.Content.MenuWidgets;

namespace HarbourFerry.Game.Content;

/// <summary>The loading scene: a progress bar over the harbour, then the gameplay scene.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build(Scene scene)
    {
        scene.Canvas.KeyboardNavigation = true;
        MenuBackdrop.Build(scene);

        var panel = Panel(scene, "Loading Panel", new Rect(290, 220, 700, 280));
        int level = scene.Engine.Prefs.GetInt("Level Number");
        // A saved 7 gives "Level 7", while 0 or 11 falls back to the game's name. The upper bound
        // repeats Levels.Count, so adding a level means changing both.
        string heading = level >= 1 && level <= 10 ? $"Level {level.ToString(CultureInfo.InvariantCulture)}" : "Harbour Ferry";
        Label(scene, "Level Heading", panel, new Rect(290, 240, 700, 56), heading, 46f, color: AccentColor);
        var status = Label(scene, "Loading Status", panel, new Rect(290, 304, 700, 40), "Loading the harbour...", 28f);

        var track = scene.CreateObject("Progress Track", panel).AddComponent<Image>();
        track.Rect = new Rect(340, 370, 600, 26);
        track.Color = new Color(30, 60, 88);
        track.CornerRadius = 0.5f;
        track.Order = 1;
        var fill = scene.CreateObject("Progress Fill", panel).AddComponent<Image>();
        // Starts 1 wide at the track's left edge; its position and height repeat the track's
        // numbers and must move with them.
        fill.Rect = new Rect(340, 370, 1, 26);
        fill.Color = AccentColor;
        fill.CornerRadius = 0.5f;
        fill.Order = 2;
        var percent = Label(scene, "Progress Percent", panel, new Rect(290, 404, 700, 30), "0%", 22f);
        Label(scene, "Loading Tip", panel, new Rect(310, 446, 660, 40), "Tip: wait inside a dock until it counts the pickup.", 20f, color: new Color(200, 220, 236));

        var loader = scene.CreateObject("Loader").AddComponent<LoadingScreen>();
        loader.progressFill = fill;
        loader.progressFullWidth = track.Rect.Width;
        loader.statusText = status;
        loader.percentText = percent;
    }
}
