namespace Dicemarch.Server.Storage;

/// <summary>Recent failed log-ins of one account and of one client address.</summary>
public readonly record struct LoginFailureCounts(int Account, int Client);
