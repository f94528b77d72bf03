namespace Corvel.Resource;

/// <summary>
/// The local version file's records as they are on disk. Every change of the file goes through here, one at a
/// time, whether from the main thread or from a download finishing in the background, so two downloads that end
/// together both stay recorded. A bundle is listed only once its checked file is in place, and a record never
/// names bytes other than the ones on disk: a crash at any step leaves the bundle recorded rightly or not at all.
/// </summary>
public sealed class LocalVersionRecords
{
    private readonly Lock m_Gate = new();
    private readonly Func<string> m_Path;
    // Null until the file was first read.
    private OrderedDictionary<string, AssetBundleInfoEntity>? m_Records;

    public LocalVersionRecords(Func<string> path) => m_Path = path;

    /// <summary>Called after each step of <see cref="Install"/> (tests stop there to play a crash).</summary>
    internal Action<InstallStep>? StepDone { get; set; }

    /// <summary>
    /// The records of the file; empty when there is none. A damaged file throws <see cref="VersionFileException"/>
    /// and counts as empty from then on (it is left as it is until the next record replaces it).
    /// </summary>
    public OrderedDictionary<string, AssetBundleInfoEntity> Read()
    {
        lock (m_Gate)
        {
            m_Records = new OrderedDictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
            var path = m_Path();
            if (File.Exists(path))
            {
                foreach (var (name, record) in VersionFile.ParseLocal(File.ReadAllBytes(path))) m_Records[name] = record;
            }
            return new OrderedDictionary<string, AssetBundleInfoEntity>(m_Records, StringComparer.Ordinal);
        }
    }

    /// <summary>Records a bundle and writes the whole file (a bundle already listed keeps its place).</summary>
    public void Save(AssetBundleInfoEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        lock (m_Gate)
        {
            var records = Loaded();
            records[entity.AssetBundleName] = entity;
            Write(records);
        }
    }

    /// <summary>
    /// Moves the checked download <paramref name="temporary"/> over <paramref name="destination"/> and records it.
    /// An older record of the bundle is taken out of the file first, so the file never lists the old bytes'
    /// record beside the new bytes. Runs on any thread; blocks while another change is being written.
    /// </summary>
    public void Install(string temporary, string destination, AssetBundleInfoEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        lock (m_Gate)
        {
            var records = Loaded();
            string name = entity.AssetBundleName;
            if (records.TryGetValue(name, out var old) && !(old.Size == entity.Size && string.Equals(old.MD5, entity.MD5, StringComparison.OrdinalIgnoreCase)))
            {
                Write(records.Where(r => r.Key != name));
                StepDone?.Invoke(InstallStep.OldRecordRemoved);
            }
            AtomicFile.MoveIntoPlace(temporary, destination);
            StepDone?.Invoke(InstallStep.Moved);
            records[name] = entity;
            Write(records);
            StepDone?.Invoke(InstallStep.Recorded);
        }
    }

    private OrderedDictionary<string, AssetBundleInfoEntity> Loaded()
    {
        if (m_Records is not null) return m_Records;
        try
        {
            Read();
        }
        catch (VersionFileException)
        {
            // Read left the records empty: the damaged file is replaced by the first write, as before.
        }
        return m_Records!;
    }

    private void Write(IEnumerable<KeyValuePair<string, AssetBundleInfoEntity>> records) =>
        AtomicFile.WriteAllText(m_Path(), VersionFile.WriteLocal(records));
}
