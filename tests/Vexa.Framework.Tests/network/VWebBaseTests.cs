/*
 * Pins how VWebBase builds request addresses and reads service replies, by calling its static
 * methods on fixed texts with no server involved. MakeUrl turns a base, a path and a flat name,
 * value list into a URL. The plain ParseWebResponse raises on a bad reply, while the typed one
 * hands the reason back in the text slot of its result.
 */
using Vexa.Network;

namespace Vexa.Tests.network;

public sealed class VWebBaseTests
{
    public sealed class Score
    {
        /// <summary>
        /// Stage and Name are public fields, so the typed parse has to read fields from JSON for
        /// these tests to pass.
        /// </summary>
        public int Stage;
        public string? Name;
    }

    /// <summary>
    /// Commas part the pairs, so a comma inside a value must become %2C: "list", "1,2" gives
    /// list=1%2C2. In the path a slash stays while ? and = are encoded, which keeps a path from
    /// starting a query.
    /// </summary>
    [Theory]
    [InlineData("http://h/api", "m", new string[0], "http://h/api/m")]
    [InlineData("http://h/api", "m", new[] { "a", "1", "b", "2" }, "http://h/api/m?a=1,b=2")]
    [InlineData("http://h/api", "game/login", new[] { "id", "kim&pw=1" }, "http://h/api/game/login?id=kim%26pw%3D1")]
    [InlineData("http://h/api", "rank", new[] { "list", "1,2", "name", "둥지 새" }, "http://h/api/rank?list=1%2C2,name=%EB%91%A5%EC%A7%80%20%EC%83%88")]
    [InlineData("http://h/api", "user?admin=1/../x", new[] { "a=b", "" }, "http://h/api/user%3Fadmin%3D1/../x?a%3Db=")]
    public void MakeUrl_joins_pairs_with_commas_and_encodes_what_it_inserts(string b, string m, string[] segments, string expected)
        => Assert.Equal(expected, VWebBase.MakeUrl(b, m, segments));

    [Fact]
    public void MakeUrl_refuses_a_name_without_a_value_and_says_which()
    {
        var e = Assert.Throws<ArgumentException>(() => VWebBase.MakeUrl("http://h/api", "user", ["id", "7", "stage"]));
        Assert.Equal("segments", e.ParamName);
        Assert.Contains("\"stage\" has no value", e.Message);
    }

    [Theory]
    [InlineData("[\"ok\",12]", "ok")]
    [InlineData("[\"Invalid_ID\"]", "Invalid_ID")]
    [InlineData("[12,\"ok\"]", null)]
    [InlineData("[null]", null)]
    public void ParseWebResponse_gives_the_first_element_when_it_is_a_text(string reply, string? expected)
        => Assert.Equal(expected, VWebBase.ParseWebResponse(reply));

    /// <summary>
    /// Depending on the row the failure is a JsonException or an InvalidDataException; both are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("[]", "empty array")]
    [InlineData("{\"a\":1}", "not an array")]
    [InlineData("<html>", "")]
    public void ParseWebResponse_fails_on_a_reply_that_is_no_array_with_an_element(string reply, string why)
    {
        var e = Assert.ThrowsAny<Exception>(() => VWebBase.ParseWebResponse(reply));
        Assert.True(e is System.Text.Json.JsonException or InvalidDataException, e.GetType().Name);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void The_typed_parse_reads_the_payload_from_its_json_text()
    {
        Assert.Equal(("ok", 4, "둥지"), Flat(VWebBase.ParseWebResponse<Score>("[\"ok\",{\"Stage\":4,\"Name\":\"둥지\"}]")));
        // A payload sent as a text holding JSON reads the same.
        Assert.Equal(("ok", 5, null), Flat(VWebBase.ParseWebResponse<Score>("[\"ok\",\"{\\\"Stage\\\":5}\"]")));
        Assert.Equal(("ok", 42), VWebBase.ParseWebResponse<int>("[\"ok\",42]"));
        // A first element that is not a text gives null, yet the payload behind it is still read.
        var (none, numbers) = VWebBase.ParseWebResponse<int[]>("[3,[1,2]]");
        Assert.Null(none);
        Assert.Equal([1, 2], numbers!);
        Assert.Equal(("only", null), VWebBase.ParseWebResponse<Score>("[\"only\"]"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[\"ok\",\"plain words\"]")]
    [InlineData("[\"ok\",{\"Stage\":\"four\"}]")]
    public void The_typed_parse_never_raises_and_gives_the_reason_with_the_default(string reply)
    {
        var (text, data) = VWebBase.ParseWebResponse<Score>(reply);
        Assert.Null(data);
        Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.NotEqual("ok", text);
    }

    /// <summary>
    /// Score has no value equality, so its fields are unpacked for the tuple comparison. A null
    /// payload throws here.
    /// </summary>
    private static (string?, int, string?) Flat((string?, Score?) r) => (r.Item1, r.Item2!.Stage, r.Item2.Name);
}
