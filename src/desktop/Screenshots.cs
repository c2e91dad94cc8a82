using System.Globalization;

namespace HarbourFerry.Desktop;

/// <summary>Where PrintScreen saves: $XDG_PICTURES_DIR/Harbour Ferry, else ~/Pictures/Harbour Ferry.</summary>
public static class Screenshots
{
    public const string Folder = "Harbour Ferry";

    public static string FolderFor(Func<string, string?> env)
    {
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? pictures = env("XDG_PICTURES_DIR");
        if (pictures != null) pictures = pictures.Replace("$HOME", home, StringComparison.Ordinal);
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathRooted(pictures)) pictures = Path.Combine(home, "Pictures");
        return Path.Combine(pictures, Folder);
    }

    /// <summary>A new file name for a screenshot taken at <paramref name="when"/>; never one that exists.</summary>
    public static string NextPath(string folder, DateTime when)
    {
        string stem = "harbour-ferry-" + when.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
