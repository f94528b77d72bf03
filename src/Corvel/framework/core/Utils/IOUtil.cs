using System.Text;

namespace Corvel.Core;

/// <summary>Small file helpers; file errors pass to the caller.</summary>
public static class IOUtil
{
    private static readonly UTF8Encoding s_Utf8NoBom = new(false);

    /// <summary>
    /// Replaces the file with <paramref name="content"/> (UTF-8, no byte-order mark). The new content is
    /// written beside it first and moved over it, so a crash leaves the old file or the new, never none.
    /// </summary>
    public static void CreateTextFile(string filePath, string content)
    {
        string fullPath = Path.GetFullPath(filePath);
        string directory = Path.GetDirectoryName(fullPath)!;
        string temporary = Path.Combine(directory, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllText(temporary, content, s_Utf8NoBom);
            File.Move(temporary, fullPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    public static void DeleteFile(string filePath)
    {
        if (File.Exists(filePath))
            File.Delete(filePath);
    }

    /// <summary>The whole file, or null when it does not exist.</summary>
    public static byte[]? GetFileBuffer(string path)
    {
        if (!File.Exists(path))
            return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[stream.Length];
        stream.ReadExactly(buffer);
        return buffer;
    }
}
