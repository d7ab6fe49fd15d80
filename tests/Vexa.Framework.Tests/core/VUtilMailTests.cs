/*
 * Tests VUtil.SendEMail against a tiny mail server run inside the test process. The server accepts
 * one connection on a background task, answers each command with a fixed reply and records what it
 * receives. The tests point the static mail settings of VEngineBase at it, or at an unusable
 * value, and restore them afterwards. The recorded commands and message text then show what was
 * really sent.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VUtilMailTests
{
    /// <summary>Just enough of a mail server on loopback to take one message.</summary>
    private sealed class LoopbackSmtp : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Port reads back once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Task _serve;

        public LoopbackSmtp()
        {
            // Listening starts before the task, so the port is known and a client can connect as
            // soon as the constructor returns.
            _listener.Start();
            _serve = Task.Run(Serve);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public List<string> Commands { get; } = new();
        public string Data { get; private set; } = "";

        private async Task Serve()
        {
            using var client = await _listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.ASCII);
            using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
            await writer.WriteLineAsync("220 localhost ready");
            string? line;
            while ((line = await reader.ReadLineAsync()) is not null)
            {
                lock (Commands) Commands.Add(line);
                var verb = line.Split(' ')[0].ToUpperInvariant();
                if (verb is "EHLO" or "HELO") await writer.WriteLineAsync("250 localhost");
                else if (verb == "DATA")
                {
                    await writer.WriteLineAsync("354 go on");
                    // Message lines are gathered up to a lone dot and kept apart from Commands.
                    var data = new StringBuilder();
                    while ((line = await reader.ReadLineAsync()) is not null && line != ".") data.AppendLine(line);
                    // Set before the reply is sent, so a client that has seen "250 taken" can rely
                    // on Data being filled.
                    Data = data.ToString();
                    await writer.WriteLineAsync("250 taken");
                }
                else if (verb == "QUIT") { await writer.WriteLineAsync("221 bye"); break; }
                else await writer.WriteLineAsync("250 ok");
            }
        }

        public void Dispose()
        {
            // Stopping also ends a pending accept when no client ever came. The resulting error is
            // swallowed below, and the wait is limited to two seconds.
            _listener.Stop();
            try { _serve.Wait(2000); } catch (AggregateException) { }
        }
    }

    [Fact]
    public void A_message_goes_to_the_mail_server_of_the_settings()
    {
        using var smtp = new LoopbackSmtp();
        // The settings are static and shared with other tests, so all three are remembered and put
        // back in the finally block.
        var (host, port, tls) = (VEngineBase.MailServerHost, VEngineBase.MailServerPort, VEngineBase.MailServerStartTls);
        try
        {
            (VEngineBase.MailServerHost, VEngineBase.MailServerPort, VEngineBase.MailServerStartTls) = ("127.0.0.1", smtp.Port, false);
            Assert.True(VUtil.SendEMail("teacher@school.test", "pupil@school.test", "숙제", "Level 3 cleared"));
        }
        finally { (VEngineBase.MailServerHost, VEngineBase.MailServerPort, VEngineBase.MailServerStartTls) = (host, port, tls); }
        Assert.Contains(smtp.Commands, c => c.StartsWith("MAIL FROM:<teacher@school.test>", StringComparison.Ordinal));
        Assert.Contains(smtp.Commands, c => c.StartsWith("RCPT TO:<pupil@school.test>", StringComparison.Ordinal));
        Assert.Contains("Level 3 cleared", smtp.Data);
    }

    /// <summary>
    /// Both failures must come back as false plus a log line, not as an exception: first an empty
    /// host, then a receiver that is no address.
    /// </summary>
    [Theory]
    [InlineData("", "a@b.test", "no mail server")]
    [InlineData("127.0.0.1", "not an address", "failed")]
    public void Without_a_server_or_with_a_bad_address_it_answers_false_and_logs(string host, string receiver, string logged)
    {
        using var log = new LogCapture();
        var old = VEngineBase.MailServerHost;
        try
        {
            VEngineBase.MailServerHost = host;
            Assert.False(VUtil.SendEMail("a@b.test", receiver, "s", "b"));
        }
        finally { VEngineBase.MailServerHost = old; }
        Assert.Contains(log.Lines, l => l.Text.Contains(logged));
    }
}
