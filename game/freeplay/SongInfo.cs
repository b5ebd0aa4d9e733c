using Tunara.Charts;

/// <summary>A song of free play: its folder name, its length in seconds (0 when the track's file does not
/// tell) and its tempo in beats a minute (0 when the folder gives none), with where it lives, the track it
/// plays, its charts and what of its chart files could not be used.</summary>
public sealed record SongInfo(string Name, float Length, float Tempo)
{
    /// <summary>The song's folder, absolute.</summary>
    public string Folder { get; init; } = "";

    /// <summary>Whether the folder is in the player's data folder rather than the game's resources.</summary>
    public bool FromData { get; init; }

    /// <summary>The track played without a chart: "Inst" of the folder, else its only sound file; null when the folder has neither.</summary>
    public string? Track { get; init; }

    /// <summary>
    /// Whether the song is also played on its tempo grid, without a chart: a song without charts, and one
    /// with an "Inst" track of its own (ours), whose grid free play stays beside its charts.
    /// </summary>
    public bool OnGrid { get; init; }

    /// <summary>The folder's sung track "Voices", played beside "Inst"; null when there is none.</summary>
    public string? Voices { get; init; }

    /// <summary>The playable charts of the folder's chart files, in file order.</summary>
    public IReadOnlyList<SongChart> Charts { get; init; } = [];

    /// <summary>One line per chart file refused or chart skipped, saying why ("FILE:LINE: reason").</summary>
    public IReadOnlyList<string> Refused { get; init; } = [];

    /// <summary>The title its first chart that gives one gives, "" when none does; <see cref="Name"/> stays the song's key.</summary>
    public string Title { get; init; } = "";

    /// <summary>What the player sees the song called: its title, else its folder's name.</summary>
    public string Shown => Title.Length > 0 ? Title : Name;

    /// <summary>The chart of that name (<see cref="SongChart.Id"/>, case aside), or null.</summary>
    public SongChart? ChartNamed(string id) =>
        Charts.FirstOrDefault(c => c.Id == id) ?? Charts.FirstOrDefault(c => string.Equals(c.Id, id, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// One chart of a song as free play names it: <see cref="Id"/> is the chart's name, made unique within
/// its song by the file it came from where two files give the same name ("Hard (song.osu)").
/// </summary>
public sealed record SongChart(string Id, Chart Chart)
{
    /// <summary>The key of its bests and its best replay: the song, then the chart.</summary>
    public string BestsKey(string song) => song + "/" + Id;
}
