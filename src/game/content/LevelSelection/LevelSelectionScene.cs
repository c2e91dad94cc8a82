/*
 * Builds the two panels of the level menu, the harbour choice and a grid of level buttons, and
 * ties both to one levelManager that receives the clicks. Each level button starts locked and goes
 * to the manager's list, while a LevelButtonLook gets its padlock and caption. Both panels exist
 * from the start, and only one is active when Build ends.
 */
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;
using static HarbourFerry.Game.Content.MenuWidgets;

namespace HarbourFerry.Game.Content;

/// <summary>The level-selection scene (build index 1): the harbour choice, then ten level buttons.</summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";
    /// <summary>
    /// Ten fills two rows of five. An eleventh would start a third row at y = 528, on top of the
    /// Back button at 530.
    /// </summary>
    public const int LevelCount = 10;

    public static void Build(Scene scene)
    {
        scene.Canvas.KeyboardNavigation = true;
        MenuBackdrop.Build(scene);

        // Created before the panels because the button handlers below bind to this instance.
        var managerObject = scene.CreateObject("Level Manager");
        var manager = managerObject.AddComponent<levelManager>();
        manager.btnClickSound = GameSounds.Click;

        // Rectangles are in canvas coordinates, not relative to the panel, so moving a panel means
        // moving its contents too.
        var choice = Panel(scene, "Scene Selection Panel", new Rect(290, 130, 700, 480));
        Label(scene, "Scene Selection Title", choice, new Rect(290, 148, 700, 50), "Choose a Harbour", 40f, color: AccentColor);
        MakeButton(scene, "Harbour Choice", choice, new Rect(370, 230, 540, 150), "Harbour", () => manager.SceneSetting(1), 40f);
        Label(scene, "Harbour Choice Caption", choice, new Rect(370, 390, 540, 30), "Ten missions around the old port", 22f);
        MakeButton(scene, "Next Button", choice, new Rect(660, 510, 250, 64), "Next", manager.Next, 32f, new Color(44, 150, 84));
        MakeButton(scene, "Main Menu Button", choice, new Rect(370, 510, 250, 64), "Main Menu", manager.BackToMainMenu, 30f, BackColor);

        var levels = Panel(scene, "Level Selection Panel", new Rect(215, 120, 850, 500));
        Label(scene, "Level Selection Title", levels, new Rect(215, 138, 850, 50), "Select Level", 40f, color: AccentColor);
        const float size = 136f, gap = 24f, height = 64f, captionHeight = 62f, rowStep = 166f;
        float x0 = (Canvas.ReferenceWidth - (5 * size + 4 * gap)) / 2f;
        for (int i = 0; i < LevelCount; i++)
        {
            // A fresh variable for each pass, since the click handler captures it. Capturing i
            // would make all the buttons pass the loop's final value.
            int level = i + 1;
            // Column is i % 5 and row is i / 5: level 8 (i = 7) lands in column 2, row 1, at x0 +
            // 320 and y = 362.
            var rect = new Rect(x0 + (i % 5) * (size + gap), 196 + (i / 5) * rowStep, size, height);
            var button = MakeButton(scene, $"Level {level} Button", levels, rect, level.ToString(System.Globalization.CultureInfo.InvariantCulture), () => manager.levelSetting(level), 36f);
            // Locked until the manager opens it at the start of the scene.
            button.Interactable = false;
            // Added in level order, so index 0 holds level 1.
            manager.levelButton.Add(button);

            // A child of the button, so it is hidden along with it; the caption belongs to the
            // panel instead.
            var lockMark = scene.CreateObject($"Level {level} Lock", button.SceneObject);
            var icon = lockMark.AddComponent<Image>();
            icon.Rect = new Rect(rect.X + rect.Width - 34, rect.Y + 4, 28, 28);
            icon.Color = Color.White;
            icon.Texture = Padlock;
            icon.Order = 3;

            // What the player wants to know before choosing: stops, people, clock, best result.
            var caption = Label(scene, $"Level {level} Figures", levels, new Rect(rect.X - 6, rect.Y + height + 4, size + 12, captionHeight), "", 15f);

            var look = button.SceneObject.AddComponent<LevelButtonLook>();
            look.button = button;
            look.lockMark = lockMark;
            look.level = level;
            look.caption = caption;
        }
        MakeButton(scene, "Back Button", levels, new Rect(x0, 530, 250, 64), "Back", manager.BackToSceneSelection, 30f, BackColor);
        // Its right edge lines up with that of the fifth column.
        MakeButton(scene, "Levels Main Menu Button", levels, new Rect(x0 + 5 * size + 4 * gap - 250, 530, 250, 64), "Main Menu", manager.BackToMainMenu, 30f, BackColor);

        // The order sets the indices: 0 is the harbour choice, 1 the level grid.
        manager.Selection_Panel.Add(choice);
        manager.Selection_Panel.Add(levels);
        // Any value other than "levels", null included, opens the harbour choice.
        bool showLevels = ShowOverride == "levels";
        choice.SetActive(!showLevels);
        levels.SetActive(showLevels);
    }
}
