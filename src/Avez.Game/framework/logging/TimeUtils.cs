using System.Globalization;

namespace QuarlFramework.Core;

public static class TimeUtils
{
    /// <summary>
    /// Seconds as "MM:SS" (minutes may grow past two digits), optionally followed by ":" and the first
    /// <paramref name="millisecondsDigits"/> characters of the fractional part of the seconds as written.
    /// </summary>
    public static string PrintFormattedTime(float time, int millisecondsDigits)
    {
        int t = (int)time;
        int tensOfMinutes = t / 600;
        string text = string.Concat(
            tensOfMinutes.ToString(CultureInfo.InvariantCulture),
            (t / 60 - 10 * tensOfMinutes).ToString(CultureInfo.InvariantCulture),
            ":",
            (t % 60 / 10).ToString(CultureInfo.InvariantCulture),
            (t % 60 % 10).ToString(CultureInfo.InvariantCulture));
        if (millisecondsDigits > 0)
        {
            string general = time.ToString("G7", CultureInfo.InvariantCulture);
            int dot = general.IndexOf('.');
            if (dot >= 0 && dot + 1 < general.Length)
            {
                string fraction = general[(dot + 1)..];
                int exponent = fraction.IndexOfAny(['E', 'e']);
                if (exponent >= 0)
                    fraction = fraction[..exponent];
                if (fraction.Length > 0)
                    text += ":" + fraction[..Math.Min(millisecondsDigits, fraction.Length)];
            }
        }
        return text;
    }
}
