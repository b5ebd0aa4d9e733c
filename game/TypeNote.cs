/// <summary>The four lanes.</summary>
public enum TypeNote
{
    Left = 0,
    Up = 1,
    Down = 2,
    Right = 3,
}
