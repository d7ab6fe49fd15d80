/*
 * Delivers one plain-text message per call over a fresh SMTP connection, with the server,
 * encryption and login taken from the static settings of VEngineBase. The caller's thread waits
 * through connect, optional login, send and disconnect, in that order. Mail, network and time-out
 * failures matching the catch filter turn into a log line and false; other exception types reach
 * the caller.
 */
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Vexa;

// E-mail.
public static partial class VUtil
{
    /// <summary>
    /// Sends one message at once through the mail server of the settings (<see cref="VEngineBase.MailServerHost"/>).
    /// False, with the reason in the log, when no server is set or the sending fails; the password is
    /// never logged.
    /// </summary>
    public static bool SendEMail(string mail_sender, string mail_receiver, string subject, string body)
    {
        if (string.IsNullOrWhiteSpace(VEngineBase.MailServerHost))
        {
            VLogger.WriteError("SendEMail: no mail server is set (VEngineBase.MailServerHost)");
            return false;
        }
        try
        {
            var message = new MimeMessage();
            message.From.Add(MailboxAddress.Parse(mail_sender));
            message.To.Add(MailboxAddress.Parse(mail_receiver));
            message.Subject = subject ?? "";
            message.Body = new TextPart("plain") { Text = body ?? "" };
            // Milliseconds: a network operation may stall for up to 30 seconds before it fails.
            using var client = new SmtpClient { Timeout = 30000 };
            // StartTls makes the connect fail when the server doesn't offer the upgrade, instead
            // of going on without it.
            client.Connect(VEngineBase.MailServerHost, VEngineBase.MailServerPort,
                VEngineBase.MailServerStartTls ? SecureSocketOptions.StartTls : SecureSocketOptions.None);
            // An empty user name skips the login, for servers that take mail without one.
            if (!string.IsNullOrEmpty(VEngineBase.MailUserName))
            {
                // The setting names an environment variable; when that is unset, the login is
                // still tried with an empty password.
                var password = Environment.GetEnvironmentVariable(VEngineBase.MailPasswordVariable) ?? "";
                client.Authenticate(VEngineBase.MailUserName, password);
            }
            client.Send(message);
            client.Disconnect(true);
            return true;
        }
        catch (Exception e) when (e is ParseException or IOException or System.Net.Sockets.SocketException
                                      or MailKit.ProtocolException or MailKit.CommandException or AuthenticationException
                                      or SslHandshakeException or TimeoutException or OperationCanceledException)
        {
            VLogger.WriteError("SendEMail to {0} failed: {1}", mail_receiver, e.Message);
            return false;
        }
    }
}
