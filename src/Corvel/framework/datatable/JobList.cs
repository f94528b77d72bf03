// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>Root of a Job table file: slot 0 holds the rows. The handle the data table manager keeps carries no data; lookups live in <see cref="JobListExt"/>.</summary>
public struct JobList
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public static JobList GetRootAsJobList(ByteBuffer buffer) =>
        new JobList().Assign(buffer.GetInt(buffer.Position) + buffer.Position, buffer);

    /// <summary>True when the buffer is a well-formed JobList whose rows can be read safely.</summary>
    public static bool VerifyJobList(byte[] buffer) =>
        new TableVerifier(buffer).VerifyBuffer(Verify);

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public JobList Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly Job? Jobs(int j)
    {
        var o = m_Table.__offset(4);
        return o != 0 ? new Job().Assign(m_Table.__indirect(m_Table.__vector(o) + j * 4), m_Table.bb) : null;
    }

    public readonly int JobsLength { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.__vector_len(o) : 0; } }

    private static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyVectorOfTables(tablePos, 4, Job.Verify, false)
        && verifier.VerifyTableEnd(tablePos);
}
