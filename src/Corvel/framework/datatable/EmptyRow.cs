using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>A row over a table with no fields: every property reads its default.</summary>
internal static class EmptyRow
{
    private static readonly (ByteBuffer Buffer, int Position) s_Empty = Build();

    public static T Create<T>(Func<T, int, ByteBuffer, T> assign) where T : struct => assign(default, s_Empty.Position, s_Empty.Buffer);

    private static (ByteBuffer, int) Build()
    {
        var builder = new FlatBufferBuilder(16);
        builder.StartTable(0);
        builder.Finish(builder.EndTable());
        var buffer = new ByteBuffer(builder.SizedByteArray());
        return (buffer, buffer.GetInt(0));
    }
}
