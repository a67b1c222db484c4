using System.Globalization;
using System.Text;

namespace Korvel.Platform;

/// <summary>
/// A value from outside (a file, the environment, the command line) as a message shows it: in single quotes, cut short,
/// with control and formatting characters escaped, so that the message stays one short line whatever it quotes.
/// </summary>
public static class Printable
{
    /// <summary>The most characters of a value that a message shows.</summary>
    public const int MaxShown = 60;

    /// <summary>The most characters of a file path that a message shows.</summary>
    public const int MaxPathShown = 200;

    /// <summary>The value in quotes, at most <paramref name="max"/> characters of it, escaped; a cut value says its length.</summary>
    public static string Cut(string? value, int max = MaxShown)
    {
        value ??= "";
        var sb = new StringBuilder(Math.Min(value.Length, max) + 32);
        sb.Append('\'');
        int i = 0;
        for (; i < value.Length && i < max; i++)
        {
            char c = value[i];
            // A pair is shown whole or not at all.
            if (char.IsHighSurrogate(c) && (i + 1 >= value.Length || i + 1 >= max)) break;
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    var category = char.GetUnicodeCategory(c);
                    bool lone = char.IsHighSurrogate(c) ? !char.IsLowSurrogate(value[i + 1])
                        : char.IsLowSurrogate(c) && !(i > 0 && char.IsHighSurrogate(value[i - 1]));
                    if (lone || category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('\'');
        if (i < value.Length) sb.Append("... (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
