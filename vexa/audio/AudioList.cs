namespace Vexa;

/// <summary>The sound effects game code can ask for; <see cref="Audio"/> maps each to a clip.</summary>
public enum AudioList
{
    Victory = 0,
    Btn = 1,
    Left = 2,
    Up = 3,
    Down = 4,
    Right = 5,
    Miss = 6,
}
