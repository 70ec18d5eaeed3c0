namespace Dicemarch.Engine.Raylib;

/// <summary>The window could not be set up (no display, missing font); the message is for the player.</summary>
public sealed class HostStartException(string message) : Exception(message);
