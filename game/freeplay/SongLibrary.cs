using System.Text.Json;
using Tunara.Charts;
using Tunara.Platform;

/// <summary>
/// Finds the songs of free play: every folder of the resource folder's "songs/" and of the data folder's
/// "songs/" that holds a sound track, with the charts of its chart files (.sm, .ssc, .osu). A folder
/// without charts plays its "Inst" track (else its only sound file) on the tempo grid; "song.json"
/// (<c>{"tempo": 120, "downbeat": 0.25}</c>: beats a minute, and seconds into the track of its first downbeat)
/// gives that grid. Chart files are read once and kept until they change.
/// </summary>
public static class SongLibrary
{
    /// <summary>More folders than this in one songs folder are left out of the list (and the log says so).</summary>
    public const int MaxSongs = 5000;

    /// <summary>Chart files a song folder may bring; more are refused.</summary>
    public const int MaxChartFiles = 32;

    private const long MaxInfoBytes = 64 * 1024;

    private static readonly string[] ChartExtensions = [".sm", ".ssc", ".osu"];

    // Chart files read before, by path, with the size and time they had then.
    private static readonly Dictionary<string, (long Size, DateTime Written, ChartFile? File, string? Problem)> Read = [];

    private static readonly HashSet<string> Warned = [];

    static SongLibrary() => StaticSlots.Register(() =>
    {
        lock (Read)
            Read.Clear();
        lock (Warned)
            Warned.Clear();
    });

    /// <summary>
    /// The player's songs folder where it is not the running data folder's (a replay played in a scratch
    /// folder of its own); null for the data folder's own.
    /// </summary>
    public static string? PlayerSongs;

    /// <summary>The songs folder of the player's data folder.</summary>
    public static string DataSongs => PlayerSongs ?? Path.Combine(Application.DataFolder, "songs");

    /// <summary>Every song: the shipped ones first by name, then the player's; a player's folder named as a shipped one is refused.</summary>
    public static List<SongInfo> List()
    {
        var songs = new List<SongInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        AddFolder(songs, names, Path.Combine(Resources.Folder, "songs"), fromData: false);
        AddFolder(songs, names, DataSongs, fromData: true);
        return songs;
    }

    /// <summary>The song of a folder name, or null.</summary>
    public static SongInfo? Find(string name) => List().FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// The song of the folder a chart file sits in (the listed one where the folder is in a songs folder)
    /// and the chart of that file named <paramref name="chartName"/>, or its first; null with the reason
    /// when the file gives no such chart.
    /// </summary>
    public static (SongInfo Song, SongChart Chart)? ForChartFile(string file, string? chartName, out string problem)
    {
        problem = "";
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        var fileName = Path.GetFileName(full);
        if (dir is null || !ChartExtensions.Contains(Path.GetExtension(full).ToLowerInvariant()))
        {
            problem = "not a chart file (.sm, .ssc or .osu)";
            return null;
        }
        if (!SafeFile.Exists(full))
        {
            problem = "no such chart file";
            return null;
        }
        var name = Path.GetFileName(dir);
        var parent = Path.GetDirectoryName(dir);
        bool listed = parent is not null && (SameFolder(parent, Path.Combine(Resources.Folder, "songs")) || SameFolder(parent, DataSongs));
        var song = (listed ? List().FirstOrDefault(s => s.Name == name && SameFolder(s.Folder, dir)) : null) ?? ReadSong(dir, name, fromData: true);
        var charts = song?.Charts.Where(c => c.Chart.Source == fileName).ToList() ?? [];
        if (song is null || charts.Count == 0)
        {
            problem = song?.Refused.FirstOrDefault(r => r.StartsWith(fileName, StringComparison.Ordinal)) is { } why
                ? why : "it holds no playable four-lane chart";
            return null;
        }
        if (chartName is null)
            return (song, charts[0]);
        var chart = charts.FirstOrDefault(c => c.Id == chartName || c.Chart.Name == chartName)
            ?? charts.FirstOrDefault(c => string.Equals(c.Chart.Name, chartName, StringComparison.OrdinalIgnoreCase));
        if (chart is null)
        {
            problem = $"no chart '{chartName}' (it has {string.Join(", ", charts.Select(c => "'" + c.Chart.Name + "'"))})";
            return null;
        }
        return (song, chart);
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    private static void AddFolder(List<SongInfo> songs, HashSet<string> names, string folder, bool fromData)
    {
        string[] dirs;
        try
        {
            dirs = Directory.Exists(folder) ? Directory.GetDirectories(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song folder {ControlText.Escape(folder)} cannot be read ({e.Message}); free play lists none of its songs.");
            return;
        }
        Array.Sort(dirs, StringComparer.OrdinalIgnoreCase);
        int taken = 0;
        foreach (var dir in dirs)
        {
            var name = Path.GetFileName(dir);
            if (name.Length == 0 || name.StartsWith('.'))
                continue;
            if (taken == MaxSongs)
            {
                Log.Warning($"{ControlText.Escape(folder)} holds more than {MaxSongs} songs; free play lists the first {MaxSongs}.");
                break;
            }
            var song = ReadSong(dir, name, fromData);
            if (song is null)
                continue;
            taken++;
            if (!names.Add(name))
            {
                // Bests, replays and the weeks name a song by its folder: two of one name cannot both be played.
                songs.Add(new SongInfo(name, 0, 0) { Folder = dir, FromData = true, Refused = ["a shipped song has this folder name; rename the folder to play it"] });
                continue;
            }
            songs.Add(song);
        }
    }

    private static SongInfo? ReadSong(string dir, string name, bool fromData)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song folder {ControlText.Escape(dir)} cannot be read ({e.Message}); it is left out.");
            return null;
        }
        Array.Sort(files, StringComparer.Ordinal);
        var sounds = files.Where(f => AudioClip.IsSoundFile(f) && Usable(f, name)).ToList();
        string? Named(string stem) => sounds.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == stem);
        var inst = Named("Inst");
        var track = inst ?? (sounds.Count == 1 ? sounds[0] : null);
        var charts = new List<SongChart>();
        var refused = new List<string>();
        var chartFiles = files.Where(f => ChartExtensions.Contains(Path.GetExtension(f).ToLowerInvariant())).ToList();
        if (chartFiles.Count > MaxChartFiles)
        {
            refused.Add($"{chartFiles.Count} chart files; the first {MaxChartFiles} are read");
            chartFiles.RemoveRange(MaxChartFiles, chartFiles.Count - MaxChartFiles);
        }
        foreach (var file in chartFiles)
        {
            var (chartFile, problem) = ReadChart(file);
            if (problem is not null)
            {
                refused.Add(problem);
                continue;
            }
            var fileName = Path.GetFileName(file);
            refused.AddRange(chartFile!.Skipped.Select(s => s.StartsWith(fileName + ":", StringComparison.Ordinal) ? s : fileName + ": " + s));
            foreach (var chart in chartFile.Charts)
            {
                // A chart plays its own audio file, which must be a sound file of this folder.
                if (chart.AudioFile.Length == 0 || Path.GetFileName(chart.AudioFile) != chart.AudioFile || !sounds.Contains(Path.Combine(dir, chart.AudioFile)))
                {
                    refused.Add($"{Path.GetFileName(file)}: chart '{chart.Name}' has no sound file of this folder to play");
                    continue;
                }
                if (chart.Notes.Count == 0)
                {
                    refused.Add($"{Path.GetFileName(file)}: chart '{chart.Name}' has no playable note");
                    continue;
                }
                charts.Add(new SongChart(chart.Name, chart));
            }
        }
        // Two files may name a chart alike: the file tells them apart.
        for (int i = 0; i < charts.Count; i++)
        {
            if (charts.Count(c => c.Chart.Name == charts[i].Chart.Name) > 1)
                charts[i] = charts[i] with { Id = $"{charts[i].Chart.Name} ({charts[i].Chart.Source})" };
        }
        if (track is null && charts.Count == 0 && refused.Count == 0)
            return null;
        float length = 0;
        if (track is not null && AudioClip.FromFile(track) is { } clip)
            length = clip.Length;
        return new SongInfo(name, length, ReadGrid(Path.Combine(dir, "song.json")).Tempo)
        {
            Folder = dir,
            FromData = fromData,
            Track = track,
            OnGrid = track is not null && (charts.Count == 0 || inst is not null),
            Voices = inst is null ? null : Named("Voices"),
            Charts = charts,
            Refused = refused,
            Title = charts.Select(c => c.Chart.Title).FirstOrDefault(t => t.Length > 0) ?? "",
        };
    }

    // A track that cannot be handed to the sound library is named once a run, never opened.
    private static bool Usable(string file, string song)
    {
        if (TrackFile.Problem(file) is not { } problem)
            return true;
        bool first;
        lock (Warned)
            first = Warned.Add(file);
        if (first)
            Log.Warning($"The track {ControlText.Escape("songs/" + song + "/" + Path.GetFileName(file))} is left out: {problem}.");
        return false;
    }

    // A refused file is refused again only when it has changed since; a changed one is read afresh.
    private static (ChartFile?, string?) ReadChart(string path)
    {
        long size;
        DateTime written;
        try
        {
            var info = new FileInfo(path);
            (size, written) = (info.Length, info.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{Path.GetFileName(path)}: {e.Message}");
        }
        lock (Read)
        {
            if (Read.TryGetValue(path, out var seen) && seen.Size == size && seen.Written == written)
                return (seen.File, seen.Problem);
        }
        ChartFile? file = null;
        string? problem = null;
        try
        {
            file = ChartReader.Read(path);
        }
        catch (ChartFormatException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{Path.GetFileName(path)}: {e.Message}";
        }
        lock (Read)
            Read[path] = (size, written, file, problem);
        return (file, problem);
    }

    /// <summary>The beats of a listed song, from the "song.json" of its own folder (a player's song too).</summary>
    public static SongGrid Grid(SongInfo song) =>
        song.Folder.Length > 0 ? ReadGrid(Path.Combine(song.Folder, "song.json")) : Grid(song.Name);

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
            using var doc = JsonDocument.Parse(SafeFile.ReadRegular(path, MaxInfoBytes), JsonRules.Document);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("tempo", out var t)
                || !t.TryGetSingle(out var bpm) || bpm is not (>= 20 and <= 400))
            {
                Log.Warning($"{ControlText.Escape(path)} gives no tempo between 20 and 400; the song is listed without one.");
                return new SongGrid(0, 0);
            }
            float downbeat = 0;
            if (doc.RootElement.TryGetProperty("downbeat", out var d))
            {
                if (d.ValueKind == JsonValueKind.Number && d.TryGetSingle(out var at) && at is >= 0 and <= MaxDownbeat)
                    downbeat = at;
                else
                    Log.Warning($"{ControlText.Escape(path)} gives no downbeat between 0 and {MaxDownbeat:0} s; the song's beats count from its start.");
            }
            return new SongGrid(bpm, downbeat);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{ControlText.Escape(path)} cannot be read ({e.Message}); the song is listed without a tempo.");
        }
        return new SongGrid(0, 0);
    }

    /// <summary>"1:04 · 120 bpm", with a dash for what is unknown.</summary>
    public static string Facts(SongInfo song) =>
        Length(song.Length) + " · " + (song.Tempo > 0 ? string.Create(Inv, $"{song.Tempo:0} bpm") : "– bpm");

    /// <summary>"Hard 9 · 412 notes, 36 holds · 1:58 · 128–140 bpm".</summary>
    public static string Facts(SongChart chart)
    {
        var c = chart.Chart;
        var level = c.Level is { } l ? string.Create(Inv, $" {l}") : "";
        double min = c.Tempo.MinBpm, max = c.Tempo.MaxBpm;
        var tempo = !(min > 0) || !double.IsFinite(max) ? "– bpm"
            : Math.Round(min) == Math.Round(max) ? string.Create(Inv, $"{min:0} bpm")
            : string.Create(Inv, $"{min:0}–{max:0} bpm");
        return string.Create(Inv, $"{chart.Id}{level} · {c.Notes.Count} notes, {c.HoldCount} holds · {Length((float)(c.LengthMs / 1000))} · {tempo}");
    }

    private static string Length(float seconds)
    {
        int s = (int)MathF.Round(seconds);
        return seconds > 0 ? string.Create(Inv, $"{s / 60}:{s % 60:00}") : "–:––";
    }

    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;
}
