using Dicemarch.Server.Identity;

namespace Dicemarch.Bench.Attacks;

/// <summary>The server an attack is aimed at (always on loopback) and the key its hub accepts.</summary>
public sealed record AttackTarget(Uri Server, RoomTokenService Tokens);

/// <summary>One attack of the attacks run: bounded, started and stopped around one measured phase.</summary>
public interface IAttack
{
    string Name { get; }

    /// <summary>Sets the attack going; returns once it is under way.</summary>
    Task StartAsync(AttackTarget target);

    /// <summary>Stops it and lets go of every connection it holds.</summary>
    Task StopAsync();

    /// <summary>What the attack did and how the server answered, for the JSON line.</summary>
    object Figures();
}
