// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>An effect; only the id is read.</summary>
public struct Sys_Effect
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public Sys_Effect Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly int Id { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }

    /// <summary>Checks the slots the game reads; the others are skipped.</summary>
    internal static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyField(tablePos, 4, 4, 4, false)
        && verifier.VerifyTableEnd(tablePos);
}
