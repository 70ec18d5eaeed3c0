namespace Dicemarch.Rules.Tests;

/// <summary>What the seat whose turn it is owes next, as a device sees it.</summary>
internal enum RefereePhaseOwed { Nothing, Roll, Move, HandOver }
