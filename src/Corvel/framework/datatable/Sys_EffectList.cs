// Row accessors follow the FlatBuffers generated-code pattern: a position in the table's buffer,
// every field decoded in place from its slot, defaults when a slot is absent.
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>Root of a Sys_Effect table file: slot 0 holds the rows. The handle the data table manager keeps carries no data; lookups live in <see cref="Sys_EffectListExt"/>.</summary>
public struct Sys_EffectList
{
    private Table m_Table;

    public readonly ByteBuffer ByteBuffer => m_Table.bb;

    public static Sys_EffectList GetRootAsSys_EffectList(ByteBuffer buffer) =>
        new Sys_EffectList().Assign(buffer.GetInt(buffer.Position) + buffer.Position, buffer);

    /// <summary>True when the buffer is a well-formed Sys_EffectList whose rows can be read safely.</summary>
    public static bool VerifySys_EffectList(byte[] buffer) =>
        new TableVerifier(buffer).VerifyBuffer(Verify);

    public void Init(int position, ByteBuffer buffer) => m_Table = new Table(position, buffer);

    public Sys_EffectList Assign(int position, ByteBuffer buffer)
    {
        Init(position, buffer);
        return this;
    }

    public readonly Sys_Effect? SysEffects(int j)
    {
        var o = m_Table.__offset(4);
        return o != 0 ? new Sys_Effect().Assign(m_Table.__indirect(m_Table.__vector(o) + j * 4), m_Table.bb) : null;
    }

    public readonly int SysEffectsLength { get { var o = m_Table.__offset(4); return o != 0 ? m_Table.__vector_len(o) : 0; } }

    private static bool Verify(TableVerifier verifier, uint tablePos) =>
        verifier.VerifyTableStart(tablePos)
        && verifier.VerifyVectorOfTables(tablePos, 4, Sys_Effect.Verify, false)
        && verifier.VerifyTableEnd(tablePos);
}
