/*
 * Carries one stored entry of a player's data into and out of the store.
 */
namespace Dicemarch.Server.Storage;

public sealed record UserDataEntry(string Key, string Value, bool IsPublic, DateTimeOffset Updated);
