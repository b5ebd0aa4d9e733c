using System.Globalization;
using System.Text;
using Tunara.Platform;

/// <summary>
/// A replay is an input script with a header of comment lines, so it plays as a script as it stands:
/// <code>
/// # Tunara replay 1
/// # seed 1234567
/// # size 540 960
/// # fps 60                       (only for a run recorded on the simulated clock)
/// # weekstart 0.085             (only when its weeks started part-way in: the rest of a timing lead)
/// # freeplay 3 "Lantern Drift"   (only for free play: the week whose speed it had, and the song as a JSON string)
/// # chart "Hard"                 (only for a charted run: the chart's name as a JSON string)
/// # result weeks completed 1, passes 14, misses 4, week reached 2
/// # bindings {"format": 1, "actions": {"LaneLeft": ["key:Left", "key:Q", …], …}}
/// 0.516666 key down Space
/// 41.2 quit
/// </code>
/// Times count from the moment the run's tap-to-play panel opened. Files written before names were
/// quoted carry the song bare (<c># freeplay 3 Lantern Drift</c>), read as its words joined by single spaces.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "# Tunara replay 1";

    /// <summary>The largest replay read back; a run of an hour with a busy mouse stays far below it.</summary>
    public const long MaxBytes = 16 << 20;

    public int Seed { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Frames per second of the simulated clock it was recorded on; 0 for the real window.</summary>
    public int Fps { get; init; }

    /// <summary>The run's figures as recorded (the <see cref="RunTally"/> line).</summary>
    public string Result { get; init; } = "";

    /// <summary>The key and pad bindings the run was played with, as the action table writes them; empty for the defaults.</summary>
    public string Bindings { get; init; } = "";

    /// <summary>The song of a free-play run, with the week whose speed it was played at; null for a run of weeks.</summary>
    public string? FreePlaySong { get; init; }
    public int FreePlaySpeed { get; init; }

    /// <summary>The chart a run of free play was played to (its name in the song's folder); null for a run without one.</summary>
    public string? FreePlayChart { get; init; }

    /// <summary>Where the run's weeks started on their clock (the part of its timing lead its song could not seek to); 0 for most runs.</summary>
    public double WeekStart { get; init; }

    // Names keep every character: quoted as JSON, with only what JSON must escape escaped.
    private static readonly System.Text.Json.JsonSerializerOptions NameOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A name as the header writes it: a JSON string.</summary>
    public static string Quote(string name) => System.Text.Json.JsonSerializer.Serialize(name, NameOptions);

    /// <summary>A quoted name back; null when <paramref name="text"/> is not one JSON string.</summary>
    public static string? Unquote(string text)
    {
        if (!text.StartsWith('"'))
            return null;
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<string>(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads the header of a replay's text; null with a reason when it is not one.</summary>
    public static ReplayFile? ReadHeader(string text, out string? problem) =>
        ReadHeader(new StringReader(text), out problem);

    /// <summary>Reads the header from the start of a replay; only the header's lines are read.</summary>
    public static ReplayFile? ReadHeader(TextReader reader, out string? problem)
    {
        problem = null;
        var first = reader.ReadLine();
        if (first is null || first.TrimEnd('\r') != Magic)
        {
            problem = $"it does not start with '{Magic}'";
            return null;
        }
        int? seed = null;
        int width = 0, height = 0, fps = 0;
        string result = "", bindings = "";
        string? song = null, chart = null;
        int speed = 0;
        double weekStart = 0;
        while (reader.ReadLine() is { } raw)
        {
            var line = raw.TrimEnd('\r');
            if (!line.StartsWith("# ", StringComparison.Ordinal))
                break;
            var words = line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2)
                continue;
            switch (words[0])
            {
                case "seed" when int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    break;
                case "size" when words.Length == 3 && Dimension(words[1]) is { } w && Dimension(words[2]) is { } h:
                    (width, height) = (w, h);
                    break;
                case "fps" when int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f is > 0 and <= 1000:
                    fps = f;
                    break;
                case "result":
                    result = line[("# result ".Length)..].Trim();
                    break;
                case "freeplay" when words.Length >= 3 && int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var sp):
                    // "# freeplay " SPEED " " NAME: the name is the rest of the line, quoted or (older files) bare.
                    var rest = line[("# freeplay ".Length)..].TrimStart(' ');
                    rest = rest[(rest.IndexOf(' ') + 1)..];
                    if (rest.TrimStart(' ').StartsWith('"'))
                    {
                        if (Unquote(rest.Trim(' ')) is not { } quoted)
                        {
                            problem = "its free-play song is not a well-formed quoted name";
                            return null;
                        }
                        song = quoted;
                    }
                    else
                        song = string.Join(' ', words.Skip(2));
                    speed = sp;
                    break;
                case "chart":
                    if (Unquote(line[("# chart ".Length)..].Trim(' ')) is not { } name)
                    {
                        problem = "its chart is not a well-formed quoted name";
                        return null;
                    }
                    chart = name;
                    break;
                case "bindings":
                    bindings = line[("# bindings ".Length)..].Trim();
                    break;
                case "weekstart" when double.TryParse(words[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var ws) && ws is >= 0 and <= WeekClock.MaxStart:
                    weekStart = ws;
                    break;
            }
        }
        if (seed is null || width == 0)
        {
            problem = "its header lacks the seed or the window size";
            return null;
        }
        return new ReplayFile { Seed = seed.Value, Width = width, Height = height, Fps = fps, Result = result, Bindings = bindings, FreePlaySong = song, FreePlaySpeed = speed, FreePlayChart = chart, WeekStart = weekStart };
    }

    private static int? Dimension(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 100 and <= 8192 ? n : null;

    /// <summary>The header's lines, each ending in a newline.</summary>
    public string HeaderText()
    {
        var b = new StringBuilder();
        b.Append(Magic).Append('\n');
        b.Append(CultureInfo.InvariantCulture, $"# seed {Seed}\n# size {Width} {Height}\n");
        if (FreePlaySong is not null)
            b.Append(CultureInfo.InvariantCulture, $"# freeplay {Math.Max(0, FreePlaySpeed)} {Quote(FreePlaySong)}\n");
        if (FreePlayChart is not null)
            b.Append("# chart ").Append(Quote(FreePlayChart)).Append('\n');
        if (Fps > 0)
            b.Append(CultureInfo.InvariantCulture, $"# fps {Fps}\n");
        if (WeekStart > 0)
            b.Append(CultureInfo.InvariantCulture, $"# weekstart {WeekStart:0.######}\n");
        b.Append("# result ").Append(Result).Append('\n');
        if (Bindings.Length > 0)
            b.Append("# bindings ").Append(Bindings).Append('\n');
        return b.ToString();
    }

    public static string Header(int seed, int width, int height, int fps, string result, string bindings = "", string? song = null, int speed = 0, double weekStart = 0, string? chart = null) =>
        new ReplayFile { Seed = seed, Width = width, Height = height, Fps = fps, Result = result, Bindings = bindings, FreePlaySong = song, FreePlaySpeed = speed, WeekStart = weekStart, FreePlayChart = chart }.HeaderText();

    /// <summary>A time as a script writes it, rounded down to the microsecond so a replay never delivers an event a frame late.</summary>
    public static string Time(double seconds) =>
        (Math.Floor(Math.Max(0, seconds) * 1e6) / 1e6).ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>The script line of an input event, or null for one a script does not carry.</summary>
    public static string? Line(double seconds, InputEvent e)
    {
        var t = Time(seconds);
        return e.Kind switch
        {
            InputKind.KeyDown => $"{t} key down {e.Key}",
            InputKind.KeyUp => $"{t} key up {e.Key}",
            InputKind.PadDown => $"{t} pad down {e.Button}",
            InputKind.PadUp => $"{t} pad up {e.Button}",
            InputKind.PointerDown => string.Create(CultureInfo.InvariantCulture, $"{t} down {e.Position.X:0.##} {e.Position.Y:0.##}"),
            InputKind.PointerUp => string.Create(CultureInfo.InvariantCulture, $"{t} up {e.Position.X:0.##} {e.Position.Y:0.##}"),
            InputKind.PointerMove => string.Create(CultureInfo.InvariantCulture, $"{t} move {e.Position.X:0.##} {e.Position.Y:0.##}"),
            _ => null,
        };
    }
}
