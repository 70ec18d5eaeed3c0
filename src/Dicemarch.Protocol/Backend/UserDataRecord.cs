/*
 * One entry of UserDataResult.Data, named by its dictionary key; Permission travels as text such
 * as "Private".
 */
namespace Dicemarch.Protocol.Backend;

public sealed record UserDataRecord(string Value, UserDataPermission Permission, DateTimeOffset LastUpdated);
