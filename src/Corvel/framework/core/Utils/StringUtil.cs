using System.Globalization;

namespace Corvel.Core;

/// <summary>Text to number conversions that never fail: anything that is not a number reads as 0.</summary>
public static class StringUtil
{
    public static int ToInt(string? str) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value) ? value : 0;

    public static long ToLong(string? str) =>
        long.TryParse(str, NumberStyles.Integer, CultureInfo.CurrentCulture, out long value) ? value : 0;

    public static float ToFloat(string? str) =>
        float.TryParse(str, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float value) ? value : 0f;
}
