using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// What a client may send, checked before anything acts on it: each field at both sides of its bound, and
/// the shapes a modified game or a script could send instead. The test servers' settings: room names up to
/// 32 characters, rooms of 1 to 16 players, times-to-live up to 300,000 ms, call arguments up to 1024 bytes.
/// </summary>
public sealed class RequestCheckTests
{
    private const int Accepted = 0;
    private static readonly RequestChecks checks = new(TestServers.Settings());
    private static readonly string template = TestServers.Settings().Game.Templates[0];
    private static readonly string method = TestServers.Settings().Game.Methods[0];

    private static int Code(OperationReply? refusal) => refusal?.Code ?? Accepted;

    [Theory]
    [InlineData("a", Accepted)]
    [InlineData("Ab-9_z", Accepted)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123", Accepted)] // 64
    [InlineData("01234567890123456789012345678901234567890123456789012345678901234", RoomErrors.InvalidRequest)] // 65
    [InlineData("", RoomErrors.InvalidRequest)]
    [InlineData(null, RoomErrors.InvalidRequest)]
    [InlineData("ab cd", RoomErrors.InvalidRequest)]
    [InlineData("ab/../cd", RoomErrors.InvalidRequest)]
    [InlineData("player\u202e", RoomErrors.InvalidRequest)]
    [InlineData("jos\u00e9", RoomErrors.InvalidRequest)]
    public void A_user_id_is_1_to_64_ascii_letters_digits_dashes_and_underscores(string? userId, int code) =>
        Assert.Equal(code, Code(checks.Hello(new HelloRequest(RoomProtocol.Version, "eu", userId!))));

    [Fact]
    public void A_hello_needs_its_fields_the_protocol_version_and_a_region_code()
    {
        Assert.Equal(RoomErrors.InvalidRequest, Code(checks.Hello(null)));
        Assert.Equal(RoomErrors.UnsupportedVersion, Code(checks.Hello(new HelloRequest(RoomProtocol.Version + 1, "eu", "p1"))));
        Assert.Equal(RoomErrors.InvalidRequest, Code(checks.Hello(new HelloRequest(RoomProtocol.Version, "EU", "p1"))));
        Assert.Equal(Accepted, Code(checks.Hello(new HelloRequest(RoomProtocol.Version, "", "p1"))));
        Assert.Equal(RoomErrors.InvalidRequest, Code(checks.Hello(new HelloRequest(RoomProtocol.Version, "eu", "p1", "x"))));
        Assert.Equal(Accepted, Code(checks.Hello(new HelloRequest(RoomProtocol.Version, "eu", "p1", "Ada Hoops"))));
    }

    [Theory]
    // region, player name
    [InlineData("abcdefgh", "Ada", Accepted)]          // 8 letters, 3 characters
    [InlineData("xyz", "Sixteen chars ok", Accepted)]
    [InlineData("eu", null, Accepted)]                 // no name: the server gives none
    [InlineData("abcdefghi", "Ada", RoomErrors.InvalidRequest)]
    [InlineData(null, "Ada", RoomErrors.InvalidRequest)]
    [InlineData("e-u", "Ada", RoomErrors.InvalidRequest)]
    [InlineData("eu", "Al", RoomErrors.InvalidRequest)]
    [InlineData("eu", "Seventeen chars o", RoomErrors.InvalidRequest)]
    [InlineData("eu", "<b>bold</b>", RoomErrors.InvalidRequest)]
    [InlineData("eu", "Ada/../Lee", RoomErrors.InvalidRequest)]
    [InlineData("eu", "-dash", RoomErrors.InvalidRequest)]
    [InlineData("eu", "dash-", RoomErrors.InvalidRequest)]
    [InlineData("eu", "two  spaces", RoomErrors.InvalidRequest)]
    public void A_region_is_up_to_8_lower_case_letters_and_a_name_follows_the_games_own_rules(string? region, string? playerName, int code) =>
        Assert.Equal(code, Code(checks.Hello(new HelloRequest(RoomProtocol.Version, region!, "p1", playerName))));

    [Theory]
    [InlineData("AB123", Accepted)]
    [InlineData("Quick match 1.2_x-y", Accepted)]
    [InlineData("0123456789012345678901234567890A", Accepted)] // 32
    [InlineData("0123456789012345678901234567890AB", RoomErrors.InvalidRequest)] // 33
    [InlineData("", RoomErrors.InvalidRequest)]
    [InlineData(null, RoomErrors.InvalidRequest)]
    [InlineData("AB\u200b123", RoomErrors.InvalidRequest)]
    [InlineData("AB\n123", RoomErrors.InvalidRequest)]
    public void A_room_name_is_up_to_32_letters_digits_spaces_and_dots_dashes_underscores(string? name, int code) =>
        Assert.Equal(code, Code(checks.RoomName(name)));

    [Theory]
    // players, player time-to-live, empty-room time-to-live
    [InlineData(1, 0, 0, Accepted)]
    [InlineData(16, 300_000, 300_000, Accepted)]
    [InlineData(0, 1000, 1000, RoomErrors.InvalidRequest)]
    [InlineData(17, 1000, 1000, RoomErrors.InvalidRequest)]
    [InlineData(2, -1, 1000, RoomErrors.InvalidRequest)]
    [InlineData(2, 300_001, 1000, RoomErrors.InvalidRequest)]
    [InlineData(2, 1000, -1, RoomErrors.InvalidRequest)]
    [InlineData(2, 1000, 300_001, RoomErrors.InvalidRequest)]
    public void A_rooms_options_stay_within_the_servers_bounds(int players, int playerTtlMs, int emptyRoomTtlMs, int code)
    {
        Assert.Equal(code, Code(checks.Options(new RoomOptions(false, players, playerTtlMs, emptyRoomTtlMs))));
        Assert.Equal(RoomErrors.InvalidRequest, Code(checks.Options(null)));
    }

    [Theory]
    // x, y, rotation
    [InlineData(1e6f, -1e6f, 3f, Accepted)]
    [InlineData(1.0001e6f, 0f, 0f, RoomErrors.InvalidRequest)]
    [InlineData(0f, -1.0001e6f, 0f, RoomErrors.InvalidRequest)]
    [InlineData(float.NaN, 0f, 0f, RoomErrors.InvalidRequest)]
    [InlineData(0f, float.NaN, 0f, RoomErrors.InvalidRequest)]
    [InlineData(0f, 0f, float.NaN, RoomErrors.InvalidRequest)]
    [InlineData(0f, float.PositiveInfinity, 0f, RoomErrors.InvalidRequest)]
    [InlineData(0f, 0f, float.NegativeInfinity, RoomErrors.InvalidRequest)]
    public void A_created_object_stands_at_finite_numbers_on_the_court(float x, float y, float rotation, int code)
    {
        Assert.Equal(code, Code(checks.Instantiate(new InstantiateRequest(1001, template, x, y, rotation))));
        Assert.Equal(RoomErrors.TemplateNotRegistered, Code(checks.Instantiate(new InstantiateRequest(1001, "cannon", x, y, rotation))));
        Assert.Equal(RoomErrors.InvalidRequest, Code(checks.Instantiate(null)));
    }

    public static TheoryData<int, string?, int> Calls => new()
    {
        { 1, null, Accepted },
        { 1, "[]", Accepted },
        { 1001, "[1, \"two\", {\"three\": 3}]", Accepted },
        { 0, "[]", RoomErrors.InvalidRequest },
        { -1, "[]", RoomErrors.InvalidRequest },
        { 1, "[\"" + new string('x', 1020) + "\"]", Accepted },                     // 1024 bytes
        { 1, "[\"" + new string('x', 1021) + "\"]", RoomErrors.MessageTooLarge },   // 1025
        { 1, "[\"" + new string('\u00e9', 510) + "\"]", Accepted },                  // 1024 bytes in UTF-8
        { 1, "[\"" + new string('\u00e9', 511) + "\"]", RoomErrors.MessageTooLarge },
        { 1, "{}", RoomErrors.InvalidRequest },
        { 1, "[1,", RoomErrors.InvalidRequest },
        { 1, "\"text\"", RoomErrors.InvalidRequest },
        { 1, new string('[', 16) + new string(']', 16), Accepted },
        { 1, new string('[', 17) + new string(']', 17), RoomErrors.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_remote_call_names_an_identity_and_carries_a_small_json_array(int viewId, string? arguments, int code)
    {
        Assert.Equal(code, Code(checks.Call(new RemoteCallRequest(viewId, method, arguments, false))));
        Assert.Equal(RoomErrors.MethodNotRegistered, Code(checks.Call(new RemoteCallRequest(1, "giveCoins", "[]", false))));
        Assert.Equal(RoomErrors.InvalidRequest, Code(checks.Call(null)));
    }
}
