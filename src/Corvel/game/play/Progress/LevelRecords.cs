using System.Globalization;

namespace Corvel.Play;

/// <summary>
/// The best result of every won level, kept in the preference store beside the rest of the progress: three
/// integers per level ("LevelStars", "LevelPerfect" and "LevelBestMul" followed by the level) and the highest
/// level with a record ("LevelRecordCount"). A store written before records existed loads as no records.
/// </summary>
public sealed class LevelRecords
{
    public const string CountKey = "LevelRecordCount";
    public const string StarsKeyPrefix = "LevelStars";
    public const string PerfectKeyPrefix = "LevelPerfect";
    public const string BestMultiplierKeyPrefix = "LevelBestMul";

    private readonly List<LevelRecord> m_Records = [];

    /// <summary>The highest level with a record (0 when none).</summary>
    public int Count => m_Records.Count;

    /// <summary>The record of a level (from 1), or an empty one.</summary>
    public LevelRecord Get(int level) => level >= 1 && level <= m_Records.Count ? m_Records[level - 1] : default;

    /// <summary>Records a won run of <paramref name="level"/>, keeping the best of each part.</summary>
    public void RecordWin(int level, int multiplier, bool perfect)
    {
        if (level < 1 || level > UserInfo.MaxLevel) return;
        while (m_Records.Count < level) m_Records.Add(default);
        m_Records[level - 1] = m_Records[level - 1].With(Math.Max(1, multiplier), perfect);
    }

    public void Clear() => m_Records.Clear();

    public void Save()
    {
        Preferences.SetInt(CountKey, m_Records.Count);
        for (int i = 0; i < m_Records.Count; i++)
        {
            var record = m_Records[i];
            if (!record.IsWon) continue;
            var level = (i + 1).ToString(CultureInfo.InvariantCulture);
            Preferences.SetInt(StarsKeyPrefix + level, record.Stars);
            Preferences.SetInt(PerfectKeyPrefix + level, record.Perfect ? 1 : 0);
            Preferences.SetInt(BestMultiplierKeyPrefix + level, record.BestMultiplier);
        }
    }

    /// <summary>Reads the records back; values out of range are brought into it, levels past the count are not read.</summary>
    public void Load()
    {
        m_Records.Clear();
        int count = Math.Clamp(Preferences.GetInt(CountKey), 0, UserInfo.MaxLevel);
        for (int level = 1; level <= count; level++)
        {
            var key = level.ToString(CultureInfo.InvariantCulture);
            int stars = Math.Clamp(Preferences.GetInt(StarsKeyPrefix + key), 0, 3);
            m_Records.Add(stars == 0 ? default : new LevelRecord(stars, Preferences.GetInt(PerfectKeyPrefix + key) == 1,
                Math.Max(0, Preferences.GetInt(BestMultiplierKeyPrefix + key))));
        }
        // Trailing empty levels carry nothing.
        while (m_Records.Count > 0 && !m_Records[^1].IsWon) m_Records.RemoveAt(m_Records.Count - 1);
    }
}
