using System.Globalization;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// Every model of the harbour, built in code on first use and cached per kind and size.
/// Origins: vessels and floating things sit on the waterline (y = 0) at their centre; buildings,
/// people, trees and the helipad stand on their base (y = 0) at the centre of their footprint;
/// quays, piers and sea walls have y = 0 at the water level. Forward is +z everywhere.
/// </summary>
public static partial class Meshes
{
    static readonly Dictionary<string, Mesh> cache = new();

    /// <summary>Where complaints about unusable sizes go; the model is still built with a safe size.</summary>
    public static Action<string> Log { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>Every kind with a representative size, for previews and checks.</summary>
    public static IReadOnlyList<(string Kind, Func<Mesh> Make)> Catalogue { get; } = new (string, Func<Mesh>)[]
    {
        ("Player", () => Player),
        ("Pier", () => Pier),
        ("Quay", () => Quay(20f)),
        ("SeaWall", () => SeaWall(24f)),
        ("Warehouse", () => Warehouse(14f, 10f, 7f)),
        ("House0", () => House(0)),
        ("House1", () => House(1)),
        ("House2", () => House(2)),
        ("House3", () => House(3)),
        ("Lighthouse", () => Lighthouse),
        ("Crane", () => Crane),
        ("Tug", () => Tug),
        ("CargoBoat", () => CargoBoat),
        ("BuoyRed", () => Buoy(red: true)),
        ("BuoyGreen", () => Buoy(red: false)),
        ("Crate", () => Crate),
        ("Barrel", () => Barrel),
        ("DockMarker", () => DockMarker),
        ("GuideArrow", () => GuideArrow),
        ("Male", () => Person(female: false, outfit: 0)),
        ("Female", () => Person(female: true, outfit: 1)),
        ("Swimmer", () => Swimmer(0)),
        ("Helicopter", () => Helicopter),
        ("HelicopterRotor", () => HelicopterRotor),
        ("PineTree", () => Tree(0)),
        ("RoundTree", () => Tree(1)),
        ("Helipad", () => Helipad),
    };

    static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    static string Key(string kind, params float[] sizes)
    {
        var parts = new string[sizes.Length + 1];
        parts[0] = kind;
        for (int i = 0; i < sizes.Length; i++) parts[i + 1] = sizes[i].ToString("0.##", CultureInfo.InvariantCulture);
        return string.Join(":", parts);
    }

    /// <summary>A size the builders can use: not a number falls back, out of range is clamped, both said once per call.</summary>
    static float Size(string what, float value, float min, float max, float fallback)
    {
        if (!float.IsFinite(value))
        {
            Log($"{what} {value} is not a usable size; using {fallback.ToString(CultureInfo.InvariantCulture)} m");
            return fallback;
        }
        if (value < min || value > max)
        {
            float clamped = MathX.Clamp(value, min, max);
            Log($"{what} {value.ToString(CultureInfo.InvariantCulture)} m is outside {min.ToString(CultureInfo.InvariantCulture)}–{max.ToString(CultureInfo.InvariantCulture)} m; using {clamped.ToString(CultureInfo.InvariantCulture)} m");
            return clamped;
        }
        return value;
    }
}
