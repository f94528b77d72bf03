// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>A sound or music track.</summary>
public struct Sys_Audio
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public Sys_Audio Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly int Id { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    public readonly string? AssetPath { get { var o = m_Table.__offset(8); return o != 0 ? m_Table.__string(o + m_Table.bb_pos) : null; } }
    public readonly int Is3D { get { var o = m_Table.__offset(10); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    public readonly float Volume { get { var o = m_Table.__offset(12); return o != 0 ? m_Table.bb.GetFloat(o + m_Table.bb_pos) : 0f; } }

    /// <summary>Checks the slots the game reads; the others are skipped.</summary>
    internal static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyField(tablePos, 4, 4, 4, false)
        && verifier.VerifyString(tablePos, 8, false)
        && verifier.VerifyField(tablePos, 10, 4, 4, false)
        && verifier.VerifyField(tablePos, 12, 4, 4, false)
        && verifier.VerifyTableEnd(tablePos);
}
