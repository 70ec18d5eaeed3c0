using MimeKit;

namespace Dicemarch.Server.Backend;

/// <summary>Where outgoing mail goes: an SMTP server, or the outbox folder.</summary>
public interface IMailTransport
{
    Task DeliverAsync(MimeMessage message, CancellationToken cancellationToken);
}
