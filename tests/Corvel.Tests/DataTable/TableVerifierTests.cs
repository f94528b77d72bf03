namespace Corvel.Tests.DataTable;

public class TableVerifierTests
{
    private static readonly string[] Tables = ["Sys_UIForm", "Chapter", "Sys_Localization"];

    private static byte[] Built(string table) => TableFixtures.Inflate(File.ReadAllBytes(Path.Combine(TableFixtures.BuiltDirectory,
        table == "Sys_Localization" ? "Localization/English.bytes" : table + ".bytes")));

    private static void ReadEverything(string table, byte[] buffer)
    {
        var fields = TableFixtures.Schema(table).Fields;
        foreach (var row in TableFixtures.Rows(table, buffer))
        {
            foreach (var field in fields)
            {
                if (row.GetType().GetProperty(field.Name) is not null || row.GetType().GetMethod(field.Name) is not null)
                    _ = TableFixtures.Field(row, field.Name);
            }
        }
    }

    // Whatever single byte is damaged, the check never fails itself, and a buffer it accepts reads without fault.
    [Theory]
    [InlineData("Sys_UIForm")]
    [InlineData("Chapter")]
    [InlineData("Sys_Localization")]
    public void Every_damaged_byte_is_refused_or_harmless(string table)
    {
        var good = Built(table);
        foreach (var mask in new byte[] { 0xFF, 0x01 })
        {
            for (var i = 0; i < good.Length; i++)
            {
                var bad = (byte[])good.Clone();
                bad[i] ^= mask;
                if (TableFixtures.Verify(table, bad)) ReadEverything(table, bad);
            }
        }
    }

    // Data of slots the game does not read may be cut off unnoticed; nothing the game reads may.
    [Fact]
    public void Every_truncation_is_refused_or_harmless()
    {
        foreach (var table in Tables)
        {
            var good = Built(table);
            Assert.False(TableFixtures.Verify(table, good[..(good.Length / 2)]));
            for (var length = 0; length < good.Length; length++)
            {
                if (TableFixtures.Verify(table, good[..length])) ReadEverything(table, good[..length]);
            }
        }
    }

    [Fact]
    public void A_large_table_is_checked_fully()
    {
        var rows = string.Join(",", Enumerable.Range(1, 20_000).Select(i => $$"""{"Id":{{i}},"AssetPath":"Assets/Download/Role/{{i}}.prefab"}"""));
        var buffer = TableFixtures.Inflate(TableFixtures.Compile("Sys_Prefab", "[" + rows + "]"));
        Assert.True(TableFixtures.Verify("Sys_Prefab", buffer));
        // The zero after the last string is part of what is checked, far past the first 32 KB.
        var lastZero = Array.LastIndexOf(buffer, (byte)'b') + 1;
        buffer[lastZero] = (byte)'x';
        Assert.False(TableFixtures.Verify("Sys_Prefab", buffer));
    }

    // A root table of 36 KB whose vtable entry for the row vector is 0x8004: read unsigned it points inside the
    // table at a valid empty vector; the accessors read it signed and land 32 KB before the table.
    private static byte[] RootWithFarField(ushort entry)
    {
        const int VTable = 4, Table = 12, TableSize = 0x9000;
        var buffer = new byte[Table + TableSize];
        void Put16(int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at), (ushort)v);
        void Put32(int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(at), v);
        Put32(0, Table);                 // root offset
        Put16(VTable, 6);                // vtable size: one field
        Put16(VTable + 2, TableSize);    // table size
        Put16(VTable + 4, entry);        // offset of the row vector's field in the table
        Put32(Table, Table - VTable);    // the table's vtable
        Put32(Table + entry, 4);         // the field: an offset to the vector just after it
        Put32(Table + entry + 4, 0);     // an empty vector
        return buffer;
    }

    [Theory]
    [InlineData("Sys_Prefab")]
    [InlineData("Chapter")]
    [InlineData("Sys_Localization")]
    public void A_vtable_entry_the_accessors_read_as_negative_is_refused(string table)
    {
        var near = RootWithFarField(0x7FF0);
        Assert.True(TableFixtures.Verify(table, near));
        Assert.Empty(TableFixtures.Rows(table, near));

        var far = RootWithFarField(0x8004);
        Assert.False(TableFixtures.Verify(table, far));
    }

    // Two tables sharing one vtable (8 bytes: a field at offset 4, an absent one), at 12 and 20.
    private static byte[] TwoTablesOneVTable()
    {
        var buffer = new byte[28];
        void Put16(int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at), (ushort)v);
        void Put32(int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(at), v);
        Put32(0, 12);
        Put16(4, 8);       // vtable size
        Put16(6, 8);       // table size
        Put16(8, 4);       // field 4 at offset 4
        Put16(10, 0);      // field 6 absent
        Put32(12, 12 - 4);
        Put32(20, 20 - 4);
        return buffer;
    }

    // What an earlier table with the same vtable passed is not taken for a field read with another size or need,
    // nor for a later table that does not fit the buffer.
    [Fact]
    public void Checks_remembered_for_a_shared_vtable_hold_only_for_the_same_field_read()
    {
        var buffer = TwoTablesOneVTable();
        var verifier = new Corvel.DataTable.TableVerifier(buffer);
        Assert.True(verifier.VerifyTableStart(12) && verifier.VerifyField(12, 4, 4, 4, false) && verifier.VerifyField(12, 6, 4, 4, false));
        Assert.True(verifier.VerifyTableEnd(12) && verifier.VerifyTableStart(20));
        Assert.True(verifier.VerifyField(20, 4, 4, 4, false));
        Assert.False(verifier.VerifyField(20, 4, 8, 4, false));
        Assert.False(verifier.VerifyField(20, 6, 4, 4, true));

        var cut = new Corvel.DataTable.TableVerifier(buffer[..26]);
        Assert.True(cut.VerifyTableStart(12) && cut.VerifyField(12, 4, 4, 4, false) && cut.VerifyTableEnd(12));
        Assert.False(cut.VerifyTableStart(20));
    }
}
