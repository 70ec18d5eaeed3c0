namespace Dicemarch.Engine;

/// <summary>One line of an automation script.</summary>
public sealed record ScriptStep(int Line, string Verb, string? Name, string? Argument, double Seconds);
