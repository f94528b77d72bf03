// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>A localized string of one language.</summary>
public struct Sys_Localization
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public Sys_Localization Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly string? Key { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.__string(o + m_Table.bb_pos) : null; } }
    public readonly string? Value { get { var o = m_Table.__offset(6); return o != 0 ? m_Table.__string(o + m_Table.bb_pos) : null; } }

    /// <summary>Checks the slots the game reads; the others are skipped.</summary>
    internal static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyString(tablePos, 4, false)
        && verifier.VerifyString(tablePos, 6, false)
        && verifier.VerifyTableEnd(tablePos);
}
