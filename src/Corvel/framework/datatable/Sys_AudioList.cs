// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>Root of a Sys_Audio table file: slot 0 holds the rows. The handle the data table manager keeps carries no data; lookups live in <see cref="Sys_AudioListExt"/>.</summary>
public struct Sys_AudioList
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public static Sys_AudioList GetRootAsSys_AudioList(ByteBuffer buffer) =>
        new Sys_AudioList().Assign(buffer.GetInt(buffer.Position) + buffer.Position, buffer);

    /// <summary>True when the buffer is a well-formed Sys_AudioList whose rows can be read safely.</summary>
    public static bool VerifySys_AudioList(byte[] buffer) =>
        new TableVerifier(buffer).VerifyBuffer(Verify);

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public Sys_AudioList Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly Sys_Audio? SysAudios(int j)
    {
        var o = m_Table.__offset(4);
        return o != 0 ? new Sys_Audio().Assign(m_Table.__indirect(m_Table.__vector(o) + j * 4), m_Table.bb) : null;
    }

    public readonly int SysAudiosLength { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.__vector_len(o) : 0; } }

    private static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyVectorOfTables(tablePos, 4, Sys_Audio.Verify, false)
        && verifier.VerifyTableEnd(tablePos);
}
