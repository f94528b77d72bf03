// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>Root of a Sys_UIForm table file: slot 0 holds the rows. The handle the data table manager keeps carries no data; lookups live in <see cref="Sys_UIFormListExt"/>.</summary>
public struct Sys_UIFormList
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public static Sys_UIFormList GetRootAsSys_UIFormList(ByteBuffer buffer) =>
        new Sys_UIFormList().Assign(buffer.GetInt(buffer.Position) + buffer.Position, buffer);

    /// <summary>True when the buffer is a well-formed Sys_UIFormList whose rows can be read safely.</summary>
    public static bool VerifySys_UIFormList(byte[] buffer) =>
        new TableVerifier(buffer).VerifyBuffer(Verify);

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public Sys_UIFormList Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly Sys_UIForm? SysUIForms(int j)
    {
        var o = m_Table.__offset(4);
        return o != 0 ? new Sys_UIForm().Assign(m_Table.__indirect(m_Table.__vector(o) + j * 4), m_Table.bb) : null;
    }

    public readonly int SysUIFormsLength { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.__vector_len(o) : 0; } }

    private static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyVectorOfTables(tablePos, 4, Sys_UIForm.Verify, false)
        && verifier.VerifyTableEnd(tablePos);
}
