namespace Dicemarch.Server.Storage;

public enum UserDataWriteResult
{
    Written,
    PlayerNotFound,
    /// <summary>The write would leave the player with more entries than allowed; nothing was written.</summary>
    TooManyEntries,
}
