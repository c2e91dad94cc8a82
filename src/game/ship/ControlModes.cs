using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

public enum ControlMode { Button, Tilt, Wheel }

/// <summary>The stored control mode: three integer flags of which exactly one should be 1.</summary>
public static class ControlModes
{
    public const string ButtonKey = "button";
    public const string TiltKey = "Tilt";
    public const string WheelKey = "Steering";
    public const string SensitivityKey = "Sensitivity";

    /// <summary>Tested in the integrator's order: "Tilt", then "Steering"; anything else drives by buttons.</summary>
    public static ControlMode Read(PreferenceStore prefs)
    {
        if (prefs.GetInt(TiltKey) == 1) return ControlMode.Tilt;
        if (prefs.GetInt(WheelKey) == 1) return ControlMode.Wheel;
        return ControlMode.Button;
    }

    /// <summary>True when one of the three flags is 1.</summary>
    public static bool IsStored(PreferenceStore prefs) =>
        prefs.GetInt(TiltKey) == 1 || prefs.GetInt(WheelKey) == 1 || prefs.GetInt(ButtonKey) == 1;

    /// <summary>Writes all three flags, so the stored mode stays unambiguous.</summary>
    public static void Write(PreferenceStore prefs, ControlMode mode)
    {
        prefs.SetInt(ButtonKey, mode == ControlMode.Button ? 1 : 0);
        prefs.SetInt(WheelKey, mode == ControlMode.Wheel ? 1 : 0);
        prefs.SetInt(TiltKey, mode == ControlMode.Tilt ? 1 : 0);
    }

    public static string Label(ControlMode mode) => mode switch
    {
        ControlMode.Tilt => "Tilt",
        ControlMode.Wheel => "Steering wheel",
        _ => "Buttons",
    };
}
