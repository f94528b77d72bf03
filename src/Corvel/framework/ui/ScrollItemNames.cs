using System.Globalization;

namespace Corvel.UI;

/// <summary>Item names "Scroll00", "Scroll01", ... "Scroll10", made once per index so that scrolling names items without allocating.</summary>
internal static class ScrollItemNames
{
    private static string[] s_Names = [];

    public static string Of(int index)
    {
        if (index < 0) return "Scroll" + index.ToString(CultureInfo.InvariantCulture);
        if (index >= s_Names.Length)
        {
            var grown = new string[Math.Max(index + 1, s_Names.Length * 2 + 16)];
            s_Names.CopyTo(grown, 0);
            s_Names = grown;
        }
        return s_Names[index] ??= "Scroll" + (index <= 9 ? "0" : "") + index.ToString(CultureInfo.InvariantCulture);
    }
}
