/*
 * Checks the JSON of the user information reply in both directions without starting a server:
 * hand-written text goes through SchoolJson.Read, and a built reply goes through Write and back
 * through Read.
 */
using Nestling.School;

namespace Nestling.Server.Tests;

/// <summary>The replies as the game reads them: what this server writes, and the looser shapes a platform sends.</summary>
public sealed class ContractTests
{
    [Theory]
    [InlineData("""{"code":1,"data":{"userNo":"42","uuid":"k","isGuest":false,"name":"민지"},"lastStage":2}""", "42", false, 2)]
    [InlineData("""{"code":"1","data":{"userNo":42,"uuid":"k","isGuest":"true","name":"민지"},"lastStage":"2"}""", "42", true, 2)]
    [InlineData("""{"code":1,"data":{"userNo":7,"uuid":"k","isGuest":1,"name":"민지"}}""", "7", true, 0)]
    public void User_information_reads_numbers_as_text_and_flags_as_text_or_numbers(string json, string userNo, bool guest, int lastStage)
    {
        // The third case has no lastStage, and the missing number must read as 0 instead of
        // failing.
        var reply = SchoolJson.Read<UserInfoReply>(json)!;
        Assert.Equal((1, userNo, guest, lastStage, "민지"), (reply.Code, reply.Data!.UserNo, reply.Data.IsGuest, reply.LastStage, reply.Data.Name));
    }

    [Theory]
    [InlineData("""{"code":1,"data":{"userNo":"1","isGuest":"maybe"}}""")]
    [InlineData("""{"code":1,"data":{"userNo":[1]}}""")]
    public void A_malformed_field_is_an_error_not_a_guess(string json)
        => Assert.ThrowsAny<System.Text.Json.JsonException>(() => SchoolJson.Read<UserInfoReply>(json));

    [Fact]
    public void What_the_server_writes_the_game_reads_back_whole()
    {
        var sent = new UserInfoReply(ReplyCode.Done, null, new UserInfoData("3", "key", true, "손님"), "08:00", "17:00", 0, 4, 2);
        var read = SchoolJson.Read<UserInfoReply>(SchoolJson.Write(sent))!;
        // The outer reply and its data are compared apart, so a failure shows which of the two
        // changed on the way.
        Assert.Equal(sent with { Data = null }, read with { Data = null });
        Assert.Equal(sent.Data, read.Data);
        // A round trip would pass with other property names too, so the written text itself is
        // checked for one.
        Assert.Contains("\"startTime\":\"08:00\"", SchoolJson.Write(sent));
    }
}
