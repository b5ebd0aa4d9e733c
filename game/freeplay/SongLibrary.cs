using System.Text.Json;
using Tunara.Platform;

/// <summary>
/// Finds the songs of free play: every folder of the resource folder's "songs/" that holds an "Inst"
/// track, the shipped ones and any a player dropped in, by name. A folder may say its tempo in a small
/// "song.json" (<c>{"tempo": 120, "downbeat": 0.25}</c>: beats a minute, and seconds into the track of
/// its first downbeat); the length is read from the track.
/// </summary>
public static class SongLibrary
{
    /// <summary>More folders than this are left out of the list (and the log says so).</summary>
    public const int MaxSongs = 200;

    private const long MaxInfoBytes = 64 * 1024;

    public static List<SongInfo> List()
    {
        var songs = new List<SongInfo>();
        var folder = Path.Combine(Resources.Folder, "songs");
        string[] dirs;
        try
        {
            dirs = Directory.Exists(folder) ? Directory.GetDirectories(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song folder {folder} cannot be read ({e.Message}); free play lists no song.");
            return songs;
        }
        Array.Sort(dirs, StringComparer.OrdinalIgnoreCase);
        foreach (var dir in dirs)
        {
            var name = Path.GetFileName(dir);
            if (name.Length == 0 || name.StartsWith('.'))
                continue;
            var clip = Resources.Load<AudioClip>("songs/" + name + "/Inst");
            if (clip is null)
                continue;
            if (songs.Count == MaxSongs)
            {
                Log.Warning($"{folder} holds more than {MaxSongs} songs; free play lists the first {MaxSongs}.");
                break;
            }
            songs.Add(new SongInfo(name, clip.Length, ReadGrid(Path.Combine(dir, "song.json")).Tempo));
        }
        return songs;
    }

    /// <summary>
    /// The beat grid a song folder's "song.json" gives: its tempo (0 when it gives none) and its first
    /// downbeat in seconds into the track (0 when it gives none).
    /// </summary>
    public static SongGrid Grid(string song)
    {
        // Only a plain folder name of "songs/": nothing may climb out of it.
        if (song.Length == 0 || song.StartsWith('.') || song.IndexOfAny(['/', '\\', '\0']) >= 0)
            return new SongGrid(0, 0);
        return ReadGrid(Path.Combine(Resources.Folder, "songs", song, "song.json"));
    }

    /// <summary>A downbeat later than this into the track is not believed.</summary>
    public const float MaxDownbeat = 60f;

    // A missing, oversized, non-regular or malformed file gives no tempo; the song is listed all the same.
    private static SongGrid ReadGrid(string path)
    {
        try
        {
            if (!SafeFile.Exists(path))
                return new SongGrid(0, 0);
            // Devices, pipes and folders are refused unopened, as an oversized file is.
            using var doc = JsonDocument.Parse(SafeFile.ReadRegular(path, MaxInfoBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("tempo", out var t)
                || !t.TryGetSingle(out var bpm) || bpm is not (>= 20 and <= 400))
            {
                Log.Warning($"{path} gives no tempo between 20 and 400; the song is listed without one.");
                return new SongGrid(0, 0);
            }
            float downbeat = 0;
            if (doc.RootElement.TryGetProperty("downbeat", out var d))
            {
                if (d.ValueKind == JsonValueKind.Number && d.TryGetSingle(out var at) && at is >= 0 and <= MaxDownbeat)
                    downbeat = at;
                else
                    Log.Warning($"{path} gives no downbeat between 0 and {MaxDownbeat:0} s; the song's beats count from its start.");
            }
            return new SongGrid(bpm, downbeat);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{path} cannot be read ({e.Message}); the song is listed without a tempo.");
        }
        return new SongGrid(0, 0);
    }

    /// <summary>"1:04 · 120 bpm", with a dash for what is unknown.</summary>
    public static string Facts(SongInfo song)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int seconds = (int)MathF.Round(song.Length);
        var length = song.Length > 0 ? string.Create(inv, $"{seconds / 60}:{seconds % 60:00}") : "–:––";
        var tempo = song.Tempo > 0 ? string.Create(inv, $"{song.Tempo:0} bpm") : "– bpm";
        return length + " · " + tempo;
    }
}
