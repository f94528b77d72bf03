using Corvel.Lua;
using Corvel.Play;

namespace Corvel.Screens;

/// <summary>
/// What the level list script is opened with: how many levels to show, the current one, and the records,
/// which it writes into the script's pinned array (three numbers per level: stars, perfect, best multiplier).
/// </summary>
public sealed class LevelListData
{
    public const int RecordStride = 3;
    /// <summary>Levels shown at least; the list also reaches a few lines past the current level.</summary>
    public const int MinLevelCount = 100;
    public const int LevelsAhead = 40;

    public LevelListData(int currLevel, LevelRecords records)
    {
        ArgumentNullException.ThrowIfNull(records);
        CurrLevel = Math.Clamp(currLevel, 1, UserInfo.MaxLevel);
        Records = records;
        LevelCount = Math.Min(UserInfo.MaxLevel, Math.Max(MinLevelCount, Math.Max(CurrLevel, records.Count) + LevelsAhead));
    }

    public int CurrLevel { get; }
    public int LevelCount { get; }
    public LevelRecords Records { get; }

    /// <summary>Writes every level's record into the pinned array (Lua indexes from 1); returns the levels written.</summary>
    public int FillRecords(LuaArrAccess access)
    {
        ArgumentNullException.ThrowIfNull(access);
        if (!access.IsValid()) return 0;
        int levels = Math.Min(LevelCount, (int)(access.GetArrayCapacity() / RecordStride));
        for (int level = 1; level <= levels; level++)
        {
            var record = Records.Get(level);
            int slot = (level - 1) * RecordStride + 1;
            access.SetInt(slot, record.Stars);
            access.SetInt(slot + 1, record.Perfect ? 1 : 0);
            access.SetInt(slot + 2, record.BestMultiplier);
        }
        return levels;
    }
}
