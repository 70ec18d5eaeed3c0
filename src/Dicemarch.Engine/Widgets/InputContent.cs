namespace Dicemarch.Engine;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContent
{
    Standard,
    /// <summary>Shown as dots.</summary>
    Password,
    Email,
    /// <summary>Digits only.</summary>
    Digits,
}
