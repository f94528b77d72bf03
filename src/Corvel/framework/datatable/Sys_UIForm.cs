// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>A UI form the UI manager opens.</summary>
public struct Sys_UIForm
{
    /// <summary>
    /// A row is only a buffer reference and a position, so copies are cheap and read the same
    /// bytes, and any kept row keeps the whole table file's buffer in memory. A default value has
    /// no buffer: call Init or Assign before reading a field.
    /// </summary>
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    /// <summary>
    /// Returns a copy of the struct after setting it, which lets the row list build a row in one
    /// expression from a new value.
    /// </summary>
    public Sys_UIForm Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    /// <summary>
    /// The slot gives an offset from the table's start, or 0 when the field is absent. With the
    /// table at 100 and an offset of 8, the number is read at 108. The index uses this value as the
    /// row's key, so rows without it share key 0.
    /// </summary>
    public readonly int Id { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    /// <summary>
    /// Slots go up by two, so 10 is the fourth field; slots 6 and 8 are neither read here nor
    /// checked by Verify.
    /// </summary>
    public readonly sbyte UIGroupId { get { var o = m_Table.__offset(10); return o != 0 ? m_Table.bb.GetSbyte(o + m_Table.bb_pos) : (sbyte)0; } }
    public readonly int DisableUILayer { get { var o = m_Table.__offset(12); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    public readonly int IsLock { get { var o = m_Table.__offset(14); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    /// <summary>
    /// Follows the offset stored in the field and decodes a new string on each read, so keep the
    /// result in a loop. Absent text is null, not "".
    /// </summary>
    public readonly string? AssetPathChinese { get { var o = m_Table.__offset(16); return o != 0 ? m_Table.__string(o + m_Table.bb_pos) : null; } }
    public readonly string? AssetPathEnglish { get { var o = m_Table.__offset(18); return o != 0 ? m_Table.__string(o + m_Table.bb_pos) : null; } }
    public readonly bool CanMulit { get { var o = m_Table.__offset(20); return o != 0 && m_Table.bb.Get(o + m_Table.bb_pos) != 0; } }
    public readonly sbyte ShowMode { get { var o = m_Table.__offset(22); return o != 0 ? m_Table.bb.GetSbyte(o + m_Table.bb_pos) : (sbyte)0; } }
    public readonly sbyte FreezeMode { get { var o = m_Table.__offset(24); return o != 0 ? m_Table.bb.GetSbyte(o + m_Table.bb_pos) : (sbyte)0; } }

    /// <summary>Checks the slots the game reads; the others are skipped.</summary>
    internal static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyField(tablePos, 4, 4, 4, false)
        && verifier.VerifyField(tablePos, 10, 1, 1, false)
        && verifier.VerifyField(tablePos, 12, 4, 4, false)
        && verifier.VerifyField(tablePos, 14, 4, 4, false)
        && verifier.VerifyString(tablePos, 16, false)
        && verifier.VerifyString(tablePos, 18, false)
        && verifier.VerifyField(tablePos, 20, 1, 1, false)
        && verifier.VerifyField(tablePos, 22, 1, 1, false)
        && verifier.VerifyField(tablePos, 24, 1, 1, false)
        && verifier.VerifyTableEnd(tablePos);
}
