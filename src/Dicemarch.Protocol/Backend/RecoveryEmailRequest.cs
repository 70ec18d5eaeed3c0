namespace Dicemarch.Protocol.Backend;

/// <summary>Asks for a password-recovery mail. Answered the same whether or not the address has an account.</summary>
public sealed record RecoveryEmailRequest(string Email);
