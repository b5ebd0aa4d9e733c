using Tunara.Platform;

/// <summary>Applies the saved sound and music switches when the game scene starts, as a scene with switches does.</summary>
public sealed class SceneStart : Behaviour
{
    protected override void OnStarted()
    {
        var audio = Vexa.Audio.instance;
        audio?.LoadSoundState();
        audio?.LoadMusicState();
    }
}
