namespace Dicemarch.Game.online;

/// <summary>One entry of a backend profile; only its text value is used.</summary>
public sealed class UserDataRecord(string? value)
{
    public string? Value { get; set; } = value;
}
