namespace Dicemarch.Protocol.Backend;

/// <summary>Writes every entry of <paramref name="Data"/> with <paramref name="Permission"/>, all or nothing.</summary>
public sealed record UpdateUserDataRequest(Dictionary<string, string> Data, UserDataPermission Permission = UserDataPermission.Private);
