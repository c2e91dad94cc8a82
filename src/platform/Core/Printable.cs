using System.Globalization;
using System.Text;

namespace HarbourFerry.Platform;

/// <summary>Outside text made safe for one log line: control characters escaped, long text cut.</summary>
public static class Printable
{
    public const int DefaultLimit = 80;

    /// <summary>
    /// Control and format characters become \n, \t or \uXXXX, so a value cannot forge or hide log
    /// lines; past <paramref name="limit"/> characters the rest is left out with a note of how long it was.
    /// </summary>
    public static string Of(string? text, int limit = DefaultLimit)
    {
        if (text is null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, limit) + 16);
        int i = 0;
        for (; i < text.Length && sb.Length < limit; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\\': sb.Append(@"\\"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        sb.Append(c).Append(text[++i]);
                    else if (char.IsSurrogate(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
                             or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                        sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        if (i < text.Length)
            sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        return sb.ToString();
    }
}
