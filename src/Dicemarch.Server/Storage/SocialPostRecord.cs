/*
 * One post of a social account, with its time.
 */
namespace Dicemarch.Server.Storage;

public sealed record SocialPostRecord(string PostId, string SocialId, string Link, string Title, string Description, DateTimeOffset Posted);
