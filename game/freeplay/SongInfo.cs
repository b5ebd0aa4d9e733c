/// <summary>A song of free play: its folder name under "songs/", its length in seconds (0 when the track's
/// file does not tell) and its tempo in beats a minute (0 when the folder gives none).</summary>
public sealed record SongInfo(string Name, float Length, float Tempo);
