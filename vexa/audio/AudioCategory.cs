namespace Vexa;

/// <summary>Which of the manager's two sources a sound belongs to.</summary>
public enum AudioCategory
{
    SoundEffect = 0,
    BackgroundMusic = 1,
}
