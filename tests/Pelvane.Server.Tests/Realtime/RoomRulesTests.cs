/*
 * Calls the shared rules directly, with no server or connection. Template names, calls and text
 * are checked with tables of accepted and refused input, many of them one step either side of a
 * limit. The packet reader is given broken bytes, which must end in MalformedPacketException, and
 * then a packet from the writer, which must read back unchanged.
 */
using Pelvane.Realtime;
using Pelvane.Realtime.Protocol;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>The shared rules at their edges: templates, calls, text from the network, packet bounds.</summary>
public sealed class RoomRulesTests
{
    /// <summary>
    /// The name has to match exactly, not just hold a number in range: car 07 is refused for its
    /// leading zero, and a trailing space or capital letter is refused too.
    /// </summary>
    [Theory]
    [InlineData("car 0", true)]
    [InlineData("car 19", true)]
    [InlineData("car 63", true)]
    [InlineData("car 64", false)]
    [InlineData("car 07", false)]
    [InlineData("car -1", false)]
    [InlineData("car ", false)]
    [InlineData("Car 1", false)]
    [InlineData("car 1 ", false)]
    [InlineData("car 1x", false)]
    [InlineData("car 100", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_car_templates_0_to_63_may_be_created(string? template, bool allowed) =>
        Assert.Equal(allowed, RoomTemplates.Allows(template));

    /// <summary>
    /// The columns are name, arguments, whether the sender is the owner, and the expected answer.
    /// Neighbouring rows change one thing at a time: a sender who is not the owner may send
    /// LightOnOff with false but not with true.
    /// </summary>
    public static TheoryData<string, RoomValue[], bool, bool> Calls => new()
    {
        { "LightOnOff", [false], false, true },
        { "LightOnOff", [true], false, false },
        { "LightOnOff", [true], true, true },
        { "LightOnOff", [1], true, false },
        { "NewCar", [], false, true },
        { "SetTune", [1], true, true },
        { "SetTune", [1, 0], true, true },
        { "SetTune", [1, 0], false, false },
        { "SetTune", [1.5f], true, false },
        { "SendRoomChat", ["hi"], true, true },
        { "SendRoomChat", [], true, false },
        { "sendroomchat", ["hi"], true, false },
        { "SetCamber", [2f], true, true },
        { "GetWings", [], true, true },
        { "GetWings", [], false, false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Calls_are_allowed_by_name_argument_kinds_and_sender(string name, RoomValue[] args, bool owner, bool allowed) =>
        Assert.Equal(allowed, RoomCalls.Allows(name, args, owner));

    /// <summary>
    /// The emoji takes two UTF-16 units, so its text is four long; a cut at three would split the
    /// pair, and the whole emoji is dropped instead.
    /// </summary>
    [Theory]
    [InlineData("plain", 40, "plain")]
    [InlineData("tab\there\r\nnew", 40, "tabherenew")]
    [InlineData("\u0000\u001b[31mred", 40, "[31mred")]
    [InlineData("para\u2029graph", 40, "paragraph")]
    [InlineData("abcdefgh", 5, "abcde")]
    [InlineData("ab😀", 3, "ab")]
    public void Text_from_the_network_loses_control_characters_and_is_cut_whole(string text, int max, string expected) =>
        Assert.Equal(expected, TextRules.Clean(text, max));

    [Fact]
    public void A_reader_refuses_short_data_long_strings_trailing_bytes_and_numbers_that_are_not_finite()
    {
        Assert.Throws<MalformedPacketException>(() => new PacketReader([1, 2]).Int());
        Assert.Throws<MalformedPacketException>(() => new PacketReader([0xFF, 0xFF, 1]).String(RoomLimits.MaxStringChars));
        Assert.Throws<MalformedPacketException>(() => new PacketReader(new PacketWriter().Float(float.PositiveInfinity).ToArray()).FiniteFloat());
        Assert.Throws<MalformedPacketException>(() =>
        {
            var reader = new PacketReader([1, 2]);
            // This takes one of the two bytes, so End meets a leftover byte and must throw.
            reader.Byte();
            reader.End();
        });
        var round = new PacketReader(new PacketWriter().String("名前", 40).Int(-7).ToArray());
        Assert.Equal("名前", round.String(40));
        Assert.Equal(-7, round.Int());
        round.End();
    }
}
