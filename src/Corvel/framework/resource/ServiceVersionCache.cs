using System.Text;

namespace Corvel.Resource;

/// <summary>
/// The service's version file as last fetched, with its entity tag, kept in the data directory so the next
/// check can ask with If-None-Match and an unchanged file costs a 304 instead of its body. The file is the tag
/// on the first line, then the service's bytes as they came. It is only a cache: one that cannot be read back
/// whole (a torn write, a foreign file, a tag that could not be sent as a header) is ignored, and it is written
/// without a flush to disk.
/// </summary>
public sealed class ServiceVersionCache
{
    public const string FileName = "VersionFile.service.cache";
    private const int MaxETagLength = 256;

    public string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The cached tag, version and records; null when there is none or it cannot be used.</summary>
    public CachedServiceVersion? Read()
    {
        try
        {
            var path = FilePath;
            if (!File.Exists(path) || new FileInfo(path).Length > VersionFile.MaxBytes + MaxETagLength + 1) return null;
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The cache's content read back, or null when it is not a tag line and a valid service version file.</summary>
    public static CachedServiceVersion? Parse(ReadOnlySpan<byte> bytes)
    {
        int end = bytes.IndexOf((byte)'\n');
        if (end <= 0 || end > MaxETagLength) return null;
        var tag = bytes[..end];
        foreach (byte b in tag)
            if (b is < 0x20 or > 0x7E) return null;
        string etag = Encoding.ASCII.GetString(tag);
        if (!IsETag(etag)) return null;
        try
        {
            var (version, records) = VersionFile.ParseService(bytes[(end + 1)..]);
            return new CachedServiceVersion(etag, version, records);
        }
        catch (VersionFileException)
        {
            return null;
        }
    }

    /// <summary>Keeps the service's file and its tag; a tag that cannot be sent back drops the cache instead.</summary>
    public void Write(string? etag, ReadOnlySpan<byte> serviceFile)
    {
        var path = FilePath;
        if (etag is null || !IsETag(etag) || etag.Length > MaxETagLength)
        {
            Delete();
            return;
        }
        var temporary = path + ".new";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(Encoding.ASCII.GetBytes(etag + "\n"));
            file.Write(serviceFile);
        }
        File.Move(temporary, path, overwrite: true);
    }

    public void Delete()
    {
        if (File.Exists(FilePath)) File.Delete(FilePath);
    }

    // A strong or weak entity tag: a quoted text of visible characters (so it is safe to send back as a header).
    private static bool IsETag(string value)
    {
        var quoted = value.StartsWith("W/", StringComparison.Ordinal) ? value.AsSpan(2) : value.AsSpan();
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"') return false;
        foreach (char c in quoted[1..^1])
            if (c is < (char)0x21 or > (char)0x7E or '"') return false;
        return true;
    }
}
