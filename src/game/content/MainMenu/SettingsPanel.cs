/*
 * Builds the tabs and pages of the settings panel and wires them to one SettingsSections
 * component, called the table here. Build adds the table first, because the widget callbacks call
 * into it, then fills its Pages, Tabs and Rows and its widget fields. The General page comes
 * ready-made from the caller, and the other three are created here. The last step may open a
 * section named in the environment, once every page is registered. Switch and Choice are small
 * factories for the two kinds of row.
 */
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;
using static HarbourFerry.Game.Content.MenuWidgets;
using Section = HarbourFerry.Game.Frontend.SettingsSections.Section;

namespace HarbourFerry.Game.Content;

/// <summary>The settings panel's section tabs and the desktop's sections: display, controls, accessibility.</summary>
public static class SettingsPanel
{
    /// <summary>
    /// A column of 680 starting at 300 leaves 300 on the right, which centres it on the 1280-wide
    /// canvas.
    /// </summary>
    const float Left = 300f, Width = 680f;

    public static SettingsSections Build(Scene scene, SceneObject panel, SceneObject general)
    {
        var table = panel.AddComponent<SettingsSections>();
        table.Pages[Section.General] = general;

        // The index is cast to Section, so these names must stay in the order of the enum's
        // values. They also serve as the words matched against the environment override below.
        string[] names = ["General", "Display", "Controls", "Accessibility"];
        for (int i = 0; i < names.Length; i++)
        {
            // The click handler captures this copy. Capturing i instead would leave all the tabs
            // sharing the loop's final value, 4.
            var section = (Section)i;
            // Tabs are 180 wide and start 192 apart, leaving gaps of 12; the last runs from 838 to
            // 1018.
            var tab = MakeButton(scene, names[i] + " Tab", panel, new Rect(262 + i * 192, 236, 180, 42), names[i], () => table.Show(section), 22f);
            table.Tabs[section] = tab;
        }

        var display = scene.CreateObject("Display Section", panel);
        table.Pages[Section.Display] = display;
        table.fullscreen = Switch(scene, display, "Fullscreen", 290, "Full screen (F11 or Alt+Enter)", on => table.SetFlag(OptionKeys.Fullscreen, on));
        // The stored flag means the opposite of the label, so it is inverted: switching vertical
        // sync on writes false to VSyncOff. The focus pause switch below does the same with
        // KeepRunningUnfocused.
        table.vsync = Switch(scene, display, "VSync", 344, "Vertical sync", on => table.SetFlag(OptionKeys.VSyncOff, !on));
        table.frameTime = Switch(scene, display, "Frame Time", 398, "Show the frame time", on => table.SetFlag(OptionKeys.ShowFrameTime, on));
        table.frameCap = Choice(scene, display, "Frame Cap", 456, table.NextFrameCap);

        var access = scene.CreateObject("Accessibility Section", panel);
        table.Pages[Section.Access] = access;
        table.reduceMotion = Switch(scene, access, "Reduce Motion", 290, "Reduce motion (no camera bob or heel)", on => table.SetFlag(OptionKeys.ReduceMotion, on));
        table.pauseOnFocusLoss = Switch(scene, access, "Focus Pause", 340, "Pause when the window loses focus", on => table.SetFlag(OptionKeys.KeepRunningUnfocused, !on));
        table.toggleThrottle = Switch(scene, access, "Toggle Throttle", 390, "Throttle keys toggle (press once to go, again to stop)", on => table.SetFlag(OptionKeys.ToggleThrottle, on));
        table.textSize = Choice(scene, access, "Text Size", 446, table.NextTextSize);
        table.gameSpeed = Choice(scene, access, "Game Speed", 508, table.NextGameSpeed);
        Label(scene, "Game Speed Note", access, new Rect(Left, 566, Width, 26), "A slower clock gives more time; results note the speed.", 18f, TextAlign.Left);

        var controls = scene.CreateObject("Controls Section", panel);
        table.Pages[Section.Controls] = controls;
        // The headings and the row texts share the column offsets 10, 210 and 450, so move them
        // together.
        Label(scene, "Action Heading", controls, new Rect(Left + 10, 284, 200, 22), "action", 17f, TextAlign.Left, AccentColor);
        Label(scene, "Keys Heading", controls, new Rect(Left + 210, 284, 220, 22), "keys", 17f, TextAlign.Left, AccentColor);
        Label(scene, "Pad Heading", controls, new Rect(Left + 450, 284, 220, 22), "gamepad", 17f, TextAlign.Left, AccentColor);
        float y = 308f;
        // There is one row per GameAction, and each looks up its text in Names and PadNames, so a
        // new action needs an entry in both.
        foreach (var action in Enum.GetValues<GameAction>())
        {
            var a = action;
            var row = MakeButton(scene, action + " Row", controls, new Rect(Left, y, Width, 21), "", () => table.BeginCapture(a), 16f, new Color(38, 104, 160, 110));
            row.CornerRadius = 0.2f;
            Label(scene, action + " Name", controls, new Rect(Left + 10, y, 200, 21), ControlBindings.Names[action], 17f, TextAlign.Left).Order = 3;
            var keys = Label(scene, action + " Keys", controls, new Rect(Left + 210, y, 240, 21), "", 17f, TextAlign.Left);
            // The row's button has order 2 from MakeButton, so its three texts are raised to 3 to
            // sit above it. This one starts empty and is stored in Rows with the button, where the
            // table can reach it.
            keys.Order = 3;
            Label(scene, action + " Pad", controls, new Rect(Left + 450, y, 230, 21), ControlBindings.PadNames[action], 17f, TextAlign.Left, new Color(190, 210, 225)).Order = 3;
            table.Rows[action] = (row, keys);
            // Rows are 21 high with a gap of 1.5. Thirteen fit, the last ending at 599; a
            // fourteenth would start at 600.5, on top of the message line.
            y += 22.5f;
        }
        table.message = Label(scene, "Settings Message", panel, new Rect(Left, 600, Width, 24), "", 18f, TextAlign.Center, AccentColor);
        table.reset = MakeButton(scene, "Reset Keys", panel, new Rect(660, 628, 200, 60), "Reset keys", table.ResetKeys, 26f, BackColor);

        // HARBOUR_FERRY_SHOW=settings:display (or controls, accessibility) opens a section, for screenshots.
        var show = ShowOverride ?? "";
        int colon = show.IndexOf(':');
        // For "settings:display" the colon is at 8 and wanted becomes "display". Without a colon
        // it is empty, matches no name, and no section is opened here.
        string wanted = colon >= 0 ? show[(colon + 1)..] : "";
        for (int i = 0; i < names.Length; i++)
            if (wanted == names[i].ToLowerInvariant()) table.Show((Section)i);
        return table;
    }

    static Toggle Switch(Scene scene, SceneObject parent, string name, float y, string label, Action<bool> changed)
    {
        var t = scene.CreateObject(name + " Toggle", parent).AddComponent<Toggle>();
        t.Rect = new Rect(Left, y, Width, 44);
        t.Label = label;
        t.Order = 2;
        t.ValueChanged += changed;
        return t;
    }

    /// <summary>
    /// The button first shows its plain name; each click runs next, which is one of the table's
    /// Next methods.
    /// </summary>
    static Button Choice(Scene scene, SceneObject parent, string name, float y, Action next)
    {
        var b = MakeButton(scene, name + " Choice", parent, new Rect(Left, y, 340, 50), name, next, 24f);
        return b;
    }
}
