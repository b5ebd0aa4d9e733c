using System.Globalization;
using System.Text;
using Tunara.Platform;

/// <summary>
/// A replay: a header of comment lines, then the run's frames. Lines that are not events are comments,
/// so the file also plays as an input script (by its times):
/// <code>
/// # Tunara replay 2
/// # seed 1234567
/// # size 540 960
/// # fps 60                       (only for a run recorded on the simulated clock)
/// # freeplay 3 "Lantern Drift"   (only for free play: the week whose speed it had, and the song as a JSON string)
/// # chart "Hard"                 (only for a charted run: the chart's name as a JSON string)
/// # rate 1.25                    (only for a chart practised at another playback rate than 1)
/// # judge 1                      (only for a chart played with another judge than the standard one: its number)
/// # cut 5400.2                   (only when the run outgrew the body: it was kept that long)
/// # result weeks completed 1, passes 14, misses 4, week reached 2
/// # bindings {"format": 1, "actions": {"LaneLeft": ["key:Left", "key:Q", …], …}}
/// #f 0.016666668*30 0.0171      the lengths of the next frames
/// 0.516666 key down Space        what comes before the next frame: input, pause, resume, resize
/// #v 0 2.5341                    a value the next frame took (RunValues), by its order in the frame
/// #f 0.0166
/// 41.2 quit
/// </code>
/// Times count from the moment the run's tap-to-play panel opened. Version 1 (earlier builds) is an input
/// script with the same header, its song bare (<c># freeplay 3 Lantern Drift</c>, read as its words joined
/// by single spaces) and <c># weekstart S</c>, played by its times.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The first line of a replay of <see cref="Version"/> 1 (timed events) or 2 (frame by frame).</summary>
    public static string MagicOf(int version) => "# Tunara replay " + version.ToString(CultureInfo.InvariantCulture);

    public const string Magic = "# Tunara replay 1";

    /// <summary>The version written now: a record of every frame, which plays back the same on any machine.</summary>
    public const int FramesVersion = 2;

    /// <summary>A line of frame lengths: <c>#f 0.016666668*120 0.0171 …</c> (seconds, with a count where one repeats).</summary>
    public const string FramesPrefix = "#f ";

    /// <summary>A value the frame took from the machine (<see cref="RunValues"/>): <c>#v ORDINAL VALUE</c>.</summary>
    public const string TakePrefix = "#v ";

    /// <summary>The largest replay read back; a run of an hour with a busy mouse stays far below it.</summary>
    public const long MaxBytes = 16 << 20;

    /// <summary>1: events at their times since the run began; 2: frame by frame.</summary>
    public int Version { get; init; } = 1;

    /// <summary>Where a run that outgrew the size a replay may have stopped being recorded (seconds into it); null for a whole run.</summary>
    public double? Cut { get; init; }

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

    /// <summary>The playback rate a charted run was practised at; 1 as written.</summary>
    public double Rate { get; init; } = 1;

    /// <summary>The judge a charted run was played with (a number of <see cref="JudgeTiers.Choices"/>); 0 the standard one.</summary>
    public int Judge { get; init; }

    /// <summary>Where the run's weeks started on their clock (the part of its timing lead its song could not seek to); 0 for most runs.</summary>
    public double WeekStart { get; init; }

    // Names keep every character: quoted as JSON, with only what JSON must escape escaped. Written and
    // read by the JSON writer and reader themselves, which the trimmed release keeps without reflection.
    private static readonly System.Text.Json.JsonWriterOptions NameOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A name as the header writes it: a JSON string.</summary>
    public static string Quote(string name)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, NameOptions))
            writer.WriteStringValue(name);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A quoted name back; null when <paramref name="text"/> is not one JSON string.</summary>
    public static string? Unquote(string text)
    {
        if (!text.StartsWith('"'))
            return null;
        try
        {
            var reader = new System.Text.Json.Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), JsonRules.Reader);
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.String)
                return null;
            var name = reader.GetString();
            // Anything after the one string makes the reader throw; only white space may follow.
            return reader.Read() ? null : name;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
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
        var first = reader.ReadLine()?.TrimEnd('\r');
        int version = first == MagicOf(1) ? 1 : first == MagicOf(FramesVersion) ? FramesVersion : 0;
        if (version == 0)
        {
            problem = $"it does not start with '{Magic}' or '{MagicOf(FramesVersion)}'";
            return null;
        }
        double? cut = null;
        int? seed = null;
        int width = 0, height = 0, fps = 0;
        string result = "", bindings = "";
        string? song = null, chart = null;
        int speed = 0;
        double weekStart = 0, rate = 1;
        int judge = 0;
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
                case "cut" when double.TryParse(words[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var c) && double.IsFinite(c):
                    cut = c;
                    break;
                case "rate" when double.TryParse(words[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var r) && r is >= GameControllerTunara.MinRate and <= GameControllerTunara.MaxRate:
                    rate = r;
                    break;
                case "judge" when int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var j) && j < JudgeTiers.Choices.Count:
                    judge = j;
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
        return new ReplayFile { Version = version, Cut = cut, Seed = seed.Value, Width = width, Height = height, Fps = fps, Result = result, Bindings = bindings, FreePlaySong = song, FreePlaySpeed = speed, FreePlayChart = chart, WeekStart = weekStart, Rate = rate, Judge = judge };
    }

    private static int? Dimension(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 100 and <= 8192 ? n : null;

    /// <summary>The header's lines, each ending in a newline.</summary>
    public string HeaderText()
    {
        var b = new StringBuilder();
        b.Append(MagicOf(Version)).Append('\n');
        b.Append(CultureInfo.InvariantCulture, $"# seed {Seed}\n# size {Width} {Height}\n");
        if (FreePlaySong is not null)
            b.Append(CultureInfo.InvariantCulture, $"# freeplay {Math.Max(0, FreePlaySpeed)} {Quote(FreePlaySong)}\n");
        if (FreePlayChart is not null)
            b.Append("# chart ").Append(Quote(FreePlayChart)).Append('\n');
        if (FreePlayChart is not null && Math.Abs(Rate - 1) > 1e-9)
            b.Append(CultureInfo.InvariantCulture, $"# rate {Rate:0.0###}\n");
        if (FreePlayChart is not null && Judge > 0)
            b.Append(CultureInfo.InvariantCulture, $"# judge {Judge}\n");
        if (Fps > 0)
            b.Append(CultureInfo.InvariantCulture, $"# fps {Fps}\n");
        if (WeekStart > 0)
            b.Append(CultureInfo.InvariantCulture, $"# weekstart {WeekStart:0.######}\n");
        if (Cut is { } cut)
            b.Append(CultureInfo.InvariantCulture, $"# cut {Time(cut)}\n");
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
            InputKind.PointerDown => $"{t} down {Exact(e.Position.X)} {Exact(e.Position.Y)}",
            InputKind.PointerUp => $"{t} up {Exact(e.Position.X)} {Exact(e.Position.Y)}",
            InputKind.PointerMove => $"{t} move {Exact(e.Position.X)} {Exact(e.Position.Y)}",
            _ => null,
        };
    }

    /// <summary>A number as the shortest text that reads back as the same bits.</summary>
    public static string Exact(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Exact(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a frame length written by <see cref="Exact(float)"/>: finite, not negative, at most a minute.</summary>
    public static bool TryFrameLength(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out seconds)
        && float.IsFinite(seconds) && seconds is >= 0 and <= 60;
}

/// <summary>
/// The body of a replay of frames as it is recorded: lines of what comes before a frame (the window's
/// size and focus, input events, values taken), then the frame's length, gathered into lines of lengths
/// with a count for repeats. Beyond its size it keeps nothing more but the closing line.
/// </summary>
public sealed class ReplayWriter
{
    /// <summary>The most the body holds before it keeps only the closing line.</summary>
    public int MaxChars { get; set; } = RunRecorder.MaxBodyChars;

    private const int LengthsPerLine = 16;

    private readonly StringBuilder _text = new();
    private float _runLength = float.NaN;
    private int _runCount;
    private int _onLine;

    /// <summary>The run's real time at which it stopped keeping, when it outgrew its size.</summary>
    public double? CutAt { get; private set; }

    public int Length => _text.Length;

    public void Clear()
    {
        _text.Clear();
        _runLength = float.NaN;
        _runCount = 0;
        _onLine = 0;
        CutAt = null;
    }

    /// <summary>A line that comes before the next frame.</summary>
    public void Line(string line)
    {
        if (!Room(line.Length))
            return;
        EndLengths();
        _text.Append(line).Append('\n');
    }

    public void Take(int ordinal, double value) =>
        Line(string.Create(CultureInfo.InvariantCulture, $"{ReplayFile.TakePrefix}{ordinal} {ReplayFile.Exact(value)}"));

    /// <summary>A frame of this length.</summary>
    public void Frame(float seconds)
    {
        if (CutAt is not null)
            return;
        if (_runCount > 0 && seconds.Equals(_runLength))
        {
            _runCount++;
            return;
        }
        FlushRun();
        if (!Room(24))
            return;
        (_runLength, _runCount) = (seconds, 1);
    }

    /// <summary>The whole body, ended by <paramref name="closing"/> (written whatever the size).</summary>
    public string Close(string closing)
    {
        EndLengths();
        _text.Append(closing).Append('\n');
        return _text.ToString();
    }

    private bool Room(int chars)
    {
        if (CutAt is not null)
            return false;
        if (_text.Length + chars + 32 <= MaxChars)
            return true;
        EndLengths();
        CutAt = Engine.Current.Clock.RealTime;
        return false;
    }

    private void FlushRun()
    {
        if (_runCount == 0)
            return;
        if (_onLine == LengthsPerLine)
        {
            _text.Append('\n');
            _onLine = 0;
        }
        // Formatted into the text itself: a frame of a week allocates nothing here.
        _text.Append(_onLine == 0 ? ReplayFile.FramesPrefix : " ").Append(CultureInfo.InvariantCulture, $"{_runLength:R}");
        if (_runCount > 1)
            _text.Append(CultureInfo.InvariantCulture, $"*{_runCount}");
        _onLine++;
        _runCount = 0;
    }

    private void EndLengths()
    {
        FlushRun();
        if (_onLine > 0)
            _text.Append('\n');
        _onLine = 0;
    }
}
