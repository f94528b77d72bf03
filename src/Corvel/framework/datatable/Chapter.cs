// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>A chapter and its branch levels.</summary>
public struct Chapter
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public Chapter Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly int Id { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.bb.GetInt(o + m_Table.bb_pos) : 0; } }
    public readonly string? ChapterName { get { var o = m_Table.__offset(6); return o != 0 ? m_Table.__string(o + m_Table.bb_pos) : null; } }
    public readonly int BranchLevelId(int j) { var o = m_Table.__offset(12); return o != 0 ? m_Table.bb.GetInt(m_Table.__vector(o) + j * 4) : 0; }
    public readonly int BranchLevelIdLength { get { var o = m_Table.__offset(12); return o != 0 ? m_Table.__vector_len(o) : 0; } }
    public readonly string? BranchLevelName(int j) { var o = m_Table.__offset(14); return o != 0 ? m_Table.__string(m_Table.__vector(o) + j * 4) : null; }
    public readonly int BranchLevelNameLength { get { var o = m_Table.__offset(14); return o != 0 ? m_Table.__vector_len(o) : 0; } }

    /// <summary>Checks the slots the game reads; the others are skipped.</summary>
    internal static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyField(tablePos, 4, 4, 4, false)
        && verifier.VerifyString(tablePos, 6, false)
        && verifier.VerifyVectorOfData(tablePos, 12, 4, false)
        && verifier.VerifyVectorOfStrings(tablePos, 14, false)
        && verifier.VerifyTableEnd(tablePos);
}
