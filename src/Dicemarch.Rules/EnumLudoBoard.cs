namespace Dicemarch.Rules;

/// <summary>Board style names; no rule depends on them.</summary>
public enum EnumLudoBoard
{
    UI1 = 0,
    UI2 = 1,
    UI3 = 2,
}
