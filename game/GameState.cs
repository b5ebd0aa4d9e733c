/// <summary>State of a run.</summary>
public enum GameState
{
    START = 0,
    PLAYING = 1,
    GAMEOVER = 2,
    PAUSE = 3,
}
