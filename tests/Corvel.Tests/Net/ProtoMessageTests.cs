/*
 * Checks the messages themselves, without frames or a socket: the code and category each one
 * reports, and what serializing and parsing does with zero, empty, null and unknown fields.
 */
using Corvel.Proto;
using Google.Protobuf;

namespace Corvel.Tests.Net;

public sealed class ProtoMessageTests
{
    public static TheoryData<IProto, ushort, ProtoCategory> Codes => new()
    {
        { new C2WS_CreateRole(), 20001, ProtoCategory.Client2WorldServer },
        { new GWS2C_ReturnRegClient(), 15001, ProtoCategory.GatewayServer2Client },
        { new WS2C_ReturnCreateRole(), 25001, ProtoCategory.WorldServer2Client },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_message_carries_its_code_and_category(IProto proto, ushort code, ProtoCategory category)
    {
        Assert.Equal(code, proto.ProtoId);
        Assert.Equal(category, proto.Category);
        Assert.Equal("Corvel.Proto", proto.Descriptor.File.Package);
    }

    [Fact]
    public void Create_role_leaves_out_zero_values_and_empty_texts()
    {
        var proto = new C2WS_CreateRole { JobId = 1, Sex = 1, NickName = string.Empty };

        // Only JobId (field 1) and Sex (field 2) are written, two bytes each.
        Assert.Equal(new byte[] { 0x08, 0x01, 0x10, 0x01 }, proto.ToByteArray());
    }

    [Fact]
    public void A_null_nickname_is_refused()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new C2WS_CreateRole { NickName = null! });
        Assert.Equal("value", error.ParamName);
    }

    [Fact]
    public void Fields_the_message_does_not_define_are_kept_through_a_parse()
    {
        var known = new WS2C_ReturnCreateRole { Result = true, RoleId = 7 }.ToByteArray();
        // Field 15 is not defined in this message; its bytes are 0x7A (15 * 8 + 2), the length 3,
        // then 1, 2, 3.
        var unknown = FrameFormatTests.UnknownField(15, [1, 2, 3]);

        var parsed = WS2C_ReturnCreateRole.Parser.ParseFrom([.. known, .. unknown]);

        Assert.Equal(7, parsed.RoleId);
        // Unknown fields are written after the known ones, so the bytes match only because the
        // input has that order too.
        Assert.Equal([.. known, .. unknown], parsed.ToByteArray());
    }
}
