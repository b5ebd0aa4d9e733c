using System.Globalization;

namespace Tunara.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public const string Usage = """
        Usage: Tunara [options]

          --data-dir DIR          where preferences, saves, the log and screenshots go
          --resources DIR         the resource folder (default: resources beside the program)
          --scene NAME            start in this scene of the scene list (default: the first)
          --size WxH              the window's size at start (default 540x960)
          --bot                   a bot plays the game scene (starts there) and prints a summary at the end
          --miss-rate R           share of notes the bot lets pass, 0 to 1 (default 0)
          --bot-reads S           seconds the bot leaves a results panel up before it goes on (default 0)
          --bot-loses-week N      the bot lets every note of week N pass unplayed, so each run is lost there
          --bot-free-play SONG    the bot plays free play of that song on its beat (at the speed last chosen), again and again
          --seed N                seed of the game's random numbers
          --no-audio              play no sound
          --headless              no window: a simulated clock stepping as fast as it can
          --seconds S             stop after S seconds (simulated seconds when headless)
          --frames N              stop after N frames
          --input-script FILE     timed key and pointer events (see the README)
          --replay FILE           play back a run kept in the data folder's replays (prints the run's figures at the end; not with --scene)
          --play FILE             free play of a chart file (.sm, .ssc, .osu) of a song folder, straight away
          --chart NAME            with --play: the chart of that name (default: the file's first)
          --screenshot-at T:FILE  save a screenshot once T seconds have passed (repeatable; needs the window)
          --capture-draw-list T:FILE  write the raylib calls of the frame at T seconds to FILE (for the bench's replay)
          --fps N|uncapped        frame cap (default: the display's refresh); headless: simulated frames per second (default 60)
          --set-pref KEY=INT      write an engine preference before the first scene (repeatable)
          --first-frame-marker    print TUNARA_FIRST_FRAME once the first frame is on screen
          --frame-stats           print frame-time median and p99, bytes allocated per frame, GC counts, resident memory and the start's milestones at the end
          --chart-notes FILE      print every playable four-lane chart of a chart file (.sm, .ssc, .osu) and its notes, then exit
          --version               print the game's version
          --help                  show this text
        """;

    /// <summary>
    /// Null lets AppRunner choose: the default data folder, or a temporary one, deleted at the end,
    /// when a replay is played.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? ResourceDir { get; private set; }
    /// <summary>
    /// Not checked here, since the scene list is read only once the engine exists; AppRunner then
    /// refuses a name that isn't on it.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>The window's size in pixels at start, when not the default portrait 540×960.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>Let the bot play the game scene.</summary>
    public bool Bot { get; private set; }

    /// <summary>Share of notes the bot lets pass unplayed.</summary>
    public float MissRate { get; private set; }
    public float BotReads { get; private set; }
    public int? BotLosesWeek { get; private set; }

    /// <summary>A song of the free-play list the bot plays on its beat grid instead of the run of weeks.</summary>
    public string? BotFreePlay { get; private set; }
    /// <summary>
    /// Null leaves the engine's seed unset and gives the bot seed 1. A replay's own seed takes
    /// precedence for the engine.
    /// </summary>
    public int? Seed { get; private set; }
    public bool NoAudio { get; private set; }
    public bool Headless { get; private set; }
    public double? Seconds { get; private set; }
    public long? Frames { get; private set; }
    public string? InputScript { get; private set; }

    /// <summary>A replay to play back instead of recording the runs played.</summary>
    public string? Replay { get; private set; }

    /// <summary>A chart file to play at once, and the name of its chart to play (null: the first).</summary>
    public string? Play { get; private set; }
    public string? ChartName { get; private set; }
    /// <summary>
    /// Kept in the order given; AppRunner sorts by time before the frame loop, so the arguments may
    /// come in any order.
    /// </summary>
    public List<(double Time, string File)> Screenshots { get; } = [];

    /// <summary>Frames whose raylib calls are written to a file for the bench's raw replay.</summary>
    public List<(double Time, string File)> DrawListCaptures { get; } = [];

    /// <summary>0: follow the display (vsync); negative: uncapped; positive: that many frames per second.</summary>
    public int Fps { get; private set; }

    public List<(string Key, int Value)> Prefs { get; } = [];
    public bool FirstFrameMarker { get; private set; }
    public bool FrameStats { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>A chart file whose charts are printed instead of running the game.</summary>
    public string? ChartNotes { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> naming the faulty one.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        var reader = new ArgumentReader(args);
        while (reader.Next() is { } arg)
        {
            bool taken = o.TakePlaceOption(arg, reader) || o.TakeRunOption(arg, reader) || o.TakeInputOption(arg, reader)
                || o.TakeBotOption(arg, reader) || o.TakeOutputOption(arg, reader);
            if (!taken)
                throw new UsageException($"unknown option '{arg}' (see --help)");
        }
        o.RefuseConflicts();
        o.RefuseWindowOnlyWhenHeadless();
        return o;
    }

    /// <summary>The arguments one at a time; an option's value is the argument after it.</summary>
    private sealed class ArgumentReader(IReadOnlyList<string> args)
    {
        private int _next;
        private string _option = "";

        public string? Next() => _next < args.Count ? _option = args[_next++] : null;

        public string Value() => _next < args.Count ? args[_next++] : throw new UsageException($"{_option} needs a value");

        public string NonEmptyValue() => NonEmpty(_option, Value());
    }

    // Where the run's files are, and the window it starts in.
    private bool TakePlaceOption(string arg, ArgumentReader read)
    {
        switch (arg)
        {
            case "--data-dir":
                DataDir = read.NonEmptyValue();
                return true;
            case "--resources":
                ResourceDir = read.NonEmptyValue();
                return true;
            case "--scene":
                Scene = read.NonEmptyValue();
                return true;
            case "--size":
                WindowSize = ParseSize(read.Value());
                return true;
            default:
                return false;
        }
    }

    // How the run goes: its clock, its length, its sound, its seed and preferences.
    private bool TakeRunOption(string arg, ArgumentReader read)
    {
        switch (arg)
        {
            case "--seed":
                Seed = ParseInt(arg, read.Value());
                return true;
            case "--no-audio":
                NoAudio = true;
                return true;
            case "--headless":
                Headless = true;
                return true;
            case "--seconds":
                Seconds = ParseSeconds(arg, read.Value());
                return true;
            case "--frames":
                long frames = ParseInt(arg, read.Value());
                Frames = frames > 0 ? frames : throw new UsageException($"--frames needs a positive count, not {frames}");
                return true;
            case "--fps":
                var fps = read.Value();
                Fps = fps == "uncapped" ? -1 : ParseInt(arg, fps) is var n and > 0 ? n : throw new UsageException($"--fps needs a positive number or 'uncapped', not '{fps}'");
                return true;
            case "--set-pref":
                Prefs.Add(ParsePref(read.Value()));
                return true;
            default:
                return false;
        }
    }

    // What is played: a script's events, a kept replay, or a chart file straight away.
    private bool TakeInputOption(string arg, ArgumentReader read)
    {
        switch (arg)
        {
            case "--input-script":
                InputScript = read.NonEmptyValue();
                return true;
            case "--replay":
                Replay = read.NonEmptyValue();
                return true;
            case "--play":
                Play = read.NonEmptyValue();
                return true;
            case "--chart":
                ChartName = read.NonEmptyValue();
                return true;
            default:
                return false;
        }
    }

    private bool TakeBotOption(string arg, ArgumentReader read)
    {
        switch (arg)
        {
            case "--bot":
                Bot = true;
                return true;
            case "--miss-rate":
                var share = read.Value();
                MissRate = double.TryParse(share, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var rate) && rate is >= 0 and <= 1
                    ? (float)rate
                    : throw new UsageException($"--miss-rate needs a share from 0 to 1 (like 0.35), not '{share}'");
                return true;
            case "--bot-reads":
                BotReads = (float)ParseSeconds(arg, read.Value());
                return true;
            case "--bot-loses-week":
                BotLosesWeek = ParseInt(arg, read.Value()) is var lose and >= 0 ? lose : throw new UsageException($"{arg} needs a week number from 0 on");
                return true;
            case "--bot-free-play":
                BotFreePlay = read.NonEmptyValue();
                return true;
            default:
                return false;
        }
    }

    // What the run writes or prints besides playing: screenshots, draw lists, markers, figures, texts.
    private bool TakeOutputOption(string arg, ArgumentReader read)
    {
        switch (arg)
        {
            case "--screenshot-at":
                var shot = ParseTimedFile(arg, read.Value());
                try
                {
                    Screenshots.Add((shot.Item1, ScreenshotName.Check(shot.Item2, absoluteAllowed: true)));
                }
                catch (UsageException e)
                {
                    throw new UsageException("--screenshot-at: " + e.Message);
                }
                return true;
            case "--capture-draw-list":
                DrawListCaptures.Add(ParseTimedFile(arg, read.Value()));
                return true;
            case "--first-frame-marker":
                FirstFrameMarker = true;
                return true;
            case "--frame-stats":
                FrameStats = true;
                return true;
            case "--version":
                Version = true;
                return true;
            case "--chart-notes":
                ChartNotes = read.NonEmptyValue();
                return true;
            case "--help" or "-h":
                Help = true;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Options that each decide the same thing refuse to come together.</summary>
    private void RefuseConflicts()
    {
        if (Seconds is not null && Frames is not null)
            throw new UsageException("--seconds and --frames cannot be used together");
        if (Replay is not null && (InputScript is not null || Bot))
            throw new UsageException("--replay plays its own input: it cannot be used with --input-script or --bot");
        if (BotFreePlay is not null && (!Bot || Play is not null))
            throw new UsageException("--bot-free-play chooses the bot's song: it needs --bot and cannot be used with --play");
        if (ChartName is not null && Play is null)
            throw new UsageException("--chart names a chart of the file given with --play");
        if (Play is not null && Replay is not null)
            throw new UsageException("--play and --replay cannot be used together: a replay names its own song and chart");
        if (Play is not null && Scene is not null)
            throw new UsageException("--play starts in the game scene: it cannot be used with --scene");
        if (Replay is not null && Scene is not null)
            throw new UsageException("--replay starts where its run began (the game scene): it cannot be used with --scene");
    }

    private void RefuseWindowOnlyWhenHeadless()
    {
        if (Headless && Screenshots.Count > 0)
            throw new UsageException("--screenshot-at needs the window: screenshots are impossible with --headless");
        if (Headless && DrawListCaptures.Count > 0)
            throw new UsageException("--capture-draw-list needs the window: nothing is drawn with --headless");
    }

    private static (int, int) ParseSize(string value)
    {
        // Exactly two parts of plain digits pass, each from 100 to 8192: "960x540" gives (960,
        // 540), while "960", "1x2x3" and "-960x540" throw.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        throw new UsageException($"--size needs WIDTHxHEIGHT in pixels (like 960x540), not '{value}'");
    }

    private static string NonEmpty(string option, string value) =>
        value.Length > 0 ? value : throw new UsageException($"{option} needs a non-empty value");

    /// <summary>
    /// A sign is allowed, spaces and separators are not. A number outside int's range, such as
    /// 2147483648, gets the same error as text.
    /// </summary>
    private static int ParseInt(string option, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UsageException($"{option} needs a whole number, not '{value}'");

    /// <summary>
    /// The invariant culture makes "2.5" read alike on every system. No sign or exponent is
    /// accepted, and IsFinite stops a number too large for a double, which parses as infinity.
    /// </summary>
    internal static double ParseSeconds(string option, string value) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0
            ? s
            : throw new UsageException($"{option} needs a time in seconds (like 2.5), not '{value}'");

    private static (double, string) ParseTimedFile(string option, string value)
    {
        // Splits at the first colon, so a path may hold more: "2.5:C:\a.png" gives 2.5 and
        // "C:\a.png".
        int colon = value.IndexOf(':');
        // Covers a missing colon (-1), an empty time (0) and an empty file name (colon last).
        if (colon <= 0 || colon == value.Length - 1)
            throw new UsageException($"{option} needs TIME:FILE (like 2.5:home.png), not '{value}'");
        return (ParseSeconds(option, value[..colon]), value[(colon + 1)..]);
    }

    private static (string, int) ParsePref(string value)
    {
        // The key ends at the first equals sign: "K=-2" gives ("K", -2), while "A=B=3" fails
        // because "B=3" is no number. An empty value fails in ParseInt as well.
        int eq = value.IndexOf('=');
        if (eq <= 0)
            throw new UsageException($"--set-pref needs KEY=INT (like Is_Show_Ads=0), not '{value}'");
        return (value[..eq], ParseInt("--set-pref", value[(eq + 1)..]));
    }
}
