using System.Globalization;

namespace Korvel.Platform;

/// <summary>
/// Numbers read from outside (files, the command line), in the invariant culture. The runtime's own parsing takes trailing
/// NUL characters as part of a number ("3\0" reads as 3), so a value cut from a binary or padded file would pass for a
/// good one; here a number is its characters and nothing else.
/// </summary>
public static class Numbers
{
    public static bool TryInt(string? s, NumberStyles style, out int value)
    {
        value = 0;
        return s != null && !s.Contains('\0') && int.TryParse(s, style, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryFloat(string? s, out float value)
    {
        value = 0;
        return s != null && !s.Contains('\0') && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryDouble(string? s, out double value)
    {
        value = 0;
        return s != null && !s.Contains('\0') && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}
