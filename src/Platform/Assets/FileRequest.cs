namespace Platform.Assets;

/// <summary>
/// An asynchronous read of a packaged file, polled by routines: when done, <see cref="Bytes"/> holds the
/// whole file, or null with <see cref="Error"/> set when it could not be read.
/// </summary>
public sealed class FileRequest : AsyncOperation
{
    public byte[]? Bytes { get; private set; }
    public string? Error { get; private set; }

    public static FileRequest Read(string path)
    {
        var request = new FileRequest();
        try
        {
            request.Bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            request.Error = $"{path}: {e.Message}";
        }
        request.Finish();
        return request;
    }
}
