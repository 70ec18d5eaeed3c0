/*
 * One app request as sent to one recipient.
 */
namespace Dicemarch.Server.Storage;

public sealed record SocialAppRequestRecord(string RequestId, string SenderId, string RecipientId, string Message, DateTimeOffset Sent);
