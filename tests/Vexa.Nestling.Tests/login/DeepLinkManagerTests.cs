/*
 * Checks how a link's query is read and how the login key in it reaches NetworkManager.uuid. The
 * constructor resets the run-wide state, starts a headless host and only then listens to the
 * engine log. xunit builds a new instance for each case, so _log holds only what that case wrote,
 * and the tests use it to show both that errors are reported and that keys stay out of them.
 */
using Nestling.Engine;

namespace Vexa.Nestling.Tests.login;

/// <summary>The link that opens the app: reading its query, and the login key it hands over.</summary>
[Collection("nestling")]
public sealed class DeepLinkManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _log = new();

    public DeepLinkManagerTests()
    {
        NeStartup.ResetRunState();
        _host = new HeadlessHost(1f / 60f);
        EngineLog.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        _host.Dispose();
        // MessageLogged is static and would go on calling into this finished instance if the
        // handler stayed attached.
        EngineLog.MessageLogged -= OnLog;
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level != LogLevel.Info) _log.Add(text);
    }

    /// <summary>
    /// Percent escapes are decoded (a%2Fb%3Dc gives a/b=c) and a plus sign becomes a space. A key
    /// present without a value gives an empty string, while an absent key gives null.
    /// </summary>
    [Theory]
    [InlineData("nestling://login?uuid=abc123", "uuid", "abc123")]
    [InlineData("nestling://login?stage=2&uuid=a%2Fb%3Dc", "uuid", "a/b=c")]
    [InlineData("https://school.example/app?name=%EA%B9%80+%ED%95%98%EB%8A%98", "name", "김 하늘")]
    [InlineData("nestling://login?flag&uuid=", "uuid", "")]
    [InlineData("nestling://login?stage=2", "uuid", null)]
    [InlineData("nestling://login", "uuid", null)]
    public void The_value_of_a_query_key_is_read_decoded(string url, string key, string? value)
    {
        Assert.Equal(value, DeepLinkManager.GetQueryParameter(url, key));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("not a link uuid=secretkey")]
    [InlineData("/relative?uuid=secretkey")]
    [InlineData(null)]
    public void A_text_that_is_no_absolute_link_gives_null_and_an_error_line_without_the_link(string? url)
    {
        Assert.Null(DeepLinkManager.GetQueryParameter(url, "uuid"));
        var line = Assert.Single(_log);
        Assert.StartsWith(DeepLinkManager.ParseErrorText, line);
        Assert.DoesNotContain("secretkey", line);
    }

    [Fact]
    public void A_key_is_taken_even_empty_and_an_absent_one_changes_nothing()
    {
        NetworkManager.uuid = "before";
        DeepLinkManager.DeepLinkHandle(null);
        Assert.Equal("before", NetworkManager.uuid);
        DeepLinkManager.DeepLinkHandle("");
        Assert.Equal("", NetworkManager.uuid);
    }

    [Fact]
    public void The_app_s_link_hands_its_key_over_and_puts_the_login_panel_away_and_a_stranger_s_link_is_ignored()
    {
        // HandleLink is never passed the panel, so it has to reach this live instance by itself.
        var template = Resources.Load<GameObject>("01. Gui/LogInPanel")!;
        var panel = EngineObject.Instantiate(template);

        // This link does carry a uuid, so its refusal cannot come from a missing key; the next one
        // has the app's scheme but no uuid.
        Assert.False(DeepLinkManager.HandleLink("https://elsewhere.example/login?uuid=stolen"));
        Assert.Equal("", NetworkManager.uuid);
        Assert.True(panel.ActiveSelf);
        Assert.False(DeepLinkManager.HandleLink("nestling://login?stage=1"));
        Assert.True(panel.ActiveSelf);

        Assert.True(DeepLinkManager.HandleLink("nestling://login?uuid=0f0e0d0c"));
        Assert.Equal("0f0e0d0c", NetworkManager.uuid);
        Assert.False(panel.ActiveSelf);
        Assert.DoesNotContain(_log, l => l.Contains("0f0e0d0c") || l.Contains("stolen"));
    }
}
