using System.Diagnostics;

using Platform.UI;
using Platform.Rendering;
namespace Platform.Backends.Raylib;

/// <summary>
/// Finds font files through fontconfig (<c>fc-match</c>, <c>fc-list</c>): TrueType and OpenType fonts and
/// collections (.ttc, whose first font is used, see <see cref="FontCollection"/>).
/// </summary>
internal static class FontLocator
{
    // Fonts with Chinese glyphs, best first; any other font fontconfig lists for Chinese comes after them.
    private static readonly string[] s_PreferredCjk = ["wqy-microhei", "NotoSansSC", "NotoSansCJK", "SourceHanSans", "DroidSansFallback"];

    /// <summary>The file of the Latin text font (DejaVu Sans where installed), or null.</summary>
    public static string? FindLatin(bool bold)
    {
        var file = Run("fc-match", "--format=%{file}", bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        return Usable(file) ? file : null;
    }

    /// <summary>The file of a font covering Chinese, or null when fontconfig knows none.</summary>
    public static string? FindCjk()
    {
        // fc-match always answers, with a Latin font when nothing covers the language: check against the list.
        var listed = Run("fc-list", ":lang=zh", "--format=%{file}\\n")?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(Usable).ToList() ?? [];
        if (listed.Count == 0) return null;
        var matched = Run("fc-match", "--format=%{file}", ":lang=zh");
        foreach (var name in s_PreferredCjk)
        {
            var preferred = listed.FirstOrDefault(f => Path.GetFileName(f).Contains(name, StringComparison.OrdinalIgnoreCase));
            if (preferred is not null) return preferred;
        }
        return matched is not null && listed.Contains(matched) ? matched : listed[0];
    }

    private static bool Usable(string? file) =>
        !string.IsNullOrEmpty(file) && File.Exists(file)
        && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
            || file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

    private static string? Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;   // fontconfig is not installed
        }
    }
}
