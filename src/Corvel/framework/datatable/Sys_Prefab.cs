// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>Object templates spawned by the game object pools.</summary>
public struct Sys_Prefab
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public Sys_Prefab Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly int Id { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    public readonly int AssetCategory { get { var o = m_Table.__offset(8); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    public readonly string? AssetPath { get { var o = m_Table.__offset(10); return o != 0 ? m_Table.__string(o + m_Table.bb_pos) : null; } }
    public readonly sbyte PoolId { get { var o = m_Table.__offset(12); return o != 0 ? m_Table.bb.GetSbyte(o + m_Table.bb_pos) : (sbyte)0; } }
    public readonly sbyte CullDespawned { get { var o = m_Table.__offset(14); return o != 0 ? m_Table.bb.GetSbyte(o + m_Table.bb_pos) : (sbyte)0; } }
    public readonly int CullAbove { get { var o = m_Table.__offset(16); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    public readonly int CullDelay { get { var o = m_Table.__offset(18); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    public readonly int CullMaxPerPass { get { var o = m_Table.__offset(20); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }

    /// <summary>Checks the slots the game reads; the others are skipped.</summary>
    internal static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyField(tablePos, 4, 4, 4, false)
        && verifier.VerifyField(tablePos, 8, 4, 4, false)
        && verifier.VerifyString(tablePos, 10, false)
        && verifier.VerifyField(tablePos, 12, 1, 1, false)
        && verifier.VerifyField(tablePos, 14, 1, 1, false)
        && verifier.VerifyField(tablePos, 16, 4, 4, false)
        && verifier.VerifyField(tablePos, 18, 4, 4, false)
        && verifier.VerifyField(tablePos, 20, 4, 4, false)
        && verifier.VerifyTableEnd(tablePos);
}
