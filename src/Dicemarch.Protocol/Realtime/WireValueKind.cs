namespace Dicemarch.Protocol.Realtime;

/// <summary>Which of the three scalar shapes a <see cref="WireValue"/> holds.</summary>
public enum WireValueKind : byte
{
    None = 0,
    Int = 1,
    Text = 2,
}
