using System.Text;

namespace Platform.Persistence;

/// <summary>
/// Appends records (log lines, analytics events) to a file. Each record is written with one append-mode
/// write, so writers never overwrite each other, and a record is in the file whole or not at all.
/// </summary>
public static class AppendFile
{
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void AppendText(string path, string text) => AppendBytes(path, s_Utf8.GetBytes(text));

    public static void AppendBytes(string path, ReadOnlySpan<byte> bytes)
    {
        if (PosixFile.IsSupported)
        {
            PosixFile.Append(path, bytes);
            return;
        }
        // Elsewhere the data-directory lock keeps other processes out; the record is still cut back if torn.
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        long before = stream.Length;
        try
        {
            stream.Write(bytes);
            stream.Flush();
        }
        catch (IOException)
        {
            stream.SetLength(before);
            throw;
        }
    }
}
