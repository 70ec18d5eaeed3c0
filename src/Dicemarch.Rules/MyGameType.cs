namespace Dicemarch.Rules;

/// <summary>Game type of a match; the names are part of the room's match key.</summary>
public enum MyGameType
{
    TwoPlayer = 0,
    FourPlayer = 1,
    Private = 2,
}
