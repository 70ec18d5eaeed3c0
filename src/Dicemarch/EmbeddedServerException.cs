namespace Dicemarch;

/// <summary>The embedded server did not start; the message says why, for the player.</summary>
public sealed class EmbeddedServerException(string message, Exception inner) : Exception(message, inner);
