/*
 * Delivers one message per call over a fresh connection, in an order that must be kept: connect,
 * sign in if a user is configured, send, quit.
 */
using Dicemarch.Server.Hosting;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Dicemarch.Server.Backend;

/// <summary>Sends mail through the SMTP server of the options, with TLS whenever it offers it.</summary>
public sealed class SmtpMailTransport(ServerOptions options) : IMailTransport
{
    public async Task DeliverAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        using var client = new SmtpClient { Timeout = 30_000 };
        // A missing host fails here, on delivery, not at construction.
        await client.ConnectAsync(options.SmtpHost ?? throw new InvalidOperationException("No SMTP host is set."), options.SmtpPort, SecureSocketOptions.Auto, cancellationToken);
        // With no user set, the message is sent without authentication.
        if (!string.IsNullOrEmpty(options.SmtpUser))
            await client.AuthenticateAsync(options.SmtpUser, options.SmtpPassword ?? "", cancellationToken);
        await client.SendAsync(message, cancellationToken);
        await client.DisconnectAsync(quit: true, cancellationToken);
    }
}
