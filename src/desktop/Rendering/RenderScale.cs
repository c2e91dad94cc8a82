using System.Globalization;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>
/// The share of the window's pixels the 3D view is drawn at, for slow machines: the software
/// rasteriser pays per pixel, so 50 % costs about a quarter. The preference "Render Scale" holds
/// a percentage (50 to 100; missing or 100: full size, the default); HARBOUR_FERRY_RENDER_SCALE
/// overrides it for a run. The HUD is always drawn at full size.
/// </summary>
static class RenderScale
{
    public const string PrefKey = "Render Scale";
    public const int Min = 50, Max = 100;

    /// <summary>The percentage to use: the override if it is a number, else the preference; clamped, and 100 when unset.</summary>
    public static int Percent(string? overrideText, PreferenceStore prefs)
    {
        if (int.TryParse(overrideText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int o)) return Clamp(o);
        return prefs.HasKey(PrefKey) ? Clamp(prefs.GetInt(PrefKey)) : Max;
    }

    static int Clamp(int p) => p <= 0 ? Max : Math.Clamp(p, Min, Max);

    /// <summary>The size the 3D view is drawn at for a window size and percentage (never below 1 pixel).</summary>
    public static (int W, int H) Size(int width, int height, int percent) =>
        (Math.Max(1, width * percent / 100), Math.Max(1, height * percent / 100));
}
