/*
 * Tests VWebRequest from the caller's side, with ServiceAtServer pointing the service at the
 * loopback server for the length of a test. One form takes a name, value list and puts it in the
 * URL, the other takes an object and sends it as JSON. Both have a plain variant that returns the
 * text and a typed one that also returns the payload.
 */
using Vexa.Network;

namespace Vexa.Tests.network;

[Collection("framework")]
public sealed class VWebRequestTests : WebTestBase
{
    public sealed class Save
    {
        public int stage;
        public string? note;
    }

    [Theory]
    [InlineData(eWebRequestMethod.Get, "GET")]
    [InlineData(eWebRequestMethod.Delete, "DELETE")]
    public void Get_and_delete_send_the_parameters_in_the_url_and_give_the_reply_on_the_main_thread(eWebRequestMethod verb, string method)
    {
        using var _ = ServiceAtServer();
        var (text, onMain) = Run(() => VWebRequest.SendWebMessage(verb, "game/rank", ["stage", "3", "name", "김 둥지"]));
        Assert.Equal("ok", text);
        Assert.True(onMain);
        // Result here is the first part of the pair that Run returns, not the blocking property of
        // a task.
        var (status, echo) = Run(() => VWebRequest.SendWebMessage<WebReplyEcho>(verb, "game/rank", ["stage", "3"])).Result;
        Assert.Equal(("ok", method, "/api/game/rank", "?stage=3"), (status, echo!.method, echo.path, echo.query));
        // The first request seen is the plain call above. Its query is cut out from the question
        // mark on, to show the comma between pairs and the encoded space and Korean text.
        Assert.Equal("?stage=3,name=%EA%B9%80%20%EB%91%A5%EC%A7%80", Server.Seen.First().PathAndQuery[Server.Seen.First().PathAndQuery.IndexOf('?')..]);
    }

    [Theory]
    [InlineData(eWebRequestMethod.Post, "POST")]
    [InlineData(eWebRequestMethod.Put, "PUT")]
    [InlineData(eWebRequestMethod.Patch, "PATCH")]
    public void Post_put_and_patch_send_the_data_as_json(eWebRequestMethod verb, string method)
    {
        using var _ = ServiceAtServer();
        // The cast binds the argument to the form that takes data rather than the one that takes a
        // parameter list.
        var ((status, echo), onMain) = Run(() => VWebRequest.SendWebMessage<WebReplyEcho>(verb, "game/prog/save", (object)new Save { stage = 2, note = "둥지" }));
        Assert.True(onMain);
        Assert.Equal(("ok", method, "", "application/json; charset=utf-8"), (status, echo!.method, echo.query, echo.type));
        Assert.Equal("{\"stage\":2,\"note\":\"둥지\"}", echo.body);
    }

    [Theory]
    [InlineData(eWebRequestMethod.Head)]
    [InlineData(eWebRequestMethod.Options)]
    [InlineData(eWebRequestMethod.Merge)]
    [InlineData(eWebRequestMethod.Post)]
    public void A_verb_the_form_does_not_serve_gives_WrongUse_and_sends_nothing(eWebRequestMethod verb)
    {
        using var _ = ServiceAtServer();
        // Post is served only with data, Head never.
        Assert.Equal("WrongUse", Run(() => VWebRequest.SendWebMessage(verb, "game/rank", new List<string>())).Result);
        Assert.Equal(("WrongUse", null), Run(() => VWebRequest.SendWebMessage<Save>(verb, "game/rank", new List<string>())).Result);
        // Post is left out because with an object it is a served verb and would reach the server.
        if (verb != eWebRequestMethod.Post)
            Assert.Equal("WrongUse", Run(() => VWebRequest.SendWebMessage(verb, "game/rank", (object)new Save())).Result);
        Assert.Empty(Server.Seen);
    }

    [Fact]
    public void A_failed_call_faults_the_plain_form_and_gives_the_reason_in_the_typed_form()
    {
        using var _ = ServiceAtServer();
        // A failed status reaches the parser as an empty text, so the plain form raises its
        // "empty" error, while the typed form returns that message with null data.
        var e = Assert.Throws<InvalidDataException>(() => Run(() => VWebRequest.SendWebMessage(eWebRequestMethod.Get, "status/404", new List<string>())));
        Assert.Contains("empty", e.Message);
        var (text, data) = Run(() => VWebRequest.SendWebMessage<Save>(eWebRequestMethod.Get, "status/503", new List<string>())).Result;
        Assert.Contains("empty", text);
        Assert.Null(data);
    }

    [Fact]
    public void An_odd_parameter_list_is_refused_before_anything_is_sent()
    {
        using var _ = ServiceAtServer();
        // The single name has no value, so building the URL raises before a request is made.
        Assert.Throws<ArgumentException>(() => Run(() => VWebRequest.SendWebMessage(eWebRequestMethod.Get, "game/rank", ["stage"])));
        Assert.Empty(Server.Seen);
    }
}
