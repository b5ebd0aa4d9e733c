using System.Globalization;
using Tunara.Platform;

/// <summary>
/// The free-play screen reached from home: the songs of <see cref="SongLibrary"/> a page at a time, each
/// with its length, tempo and best score, and a speed picked from the weeks'. Picking a song makes the
/// controller's next Plays free play of that song and goes on to tap-to-play as Start does. Keys while
/// the screen is shown: 1-9 pick a row, the left and right lanes' actions change the speed, Back goes home.
/// </summary>
public class FreePlayMenu : Behaviour
{
    public SceneObject? screen;

    /// <summary>Row buttons, top to bottom; each has two labels below it, the name and the facts.</summary>
    public List<Button> rows = [];

    public TextLabel? speedText;
    public TextLabel? pageText;
    public TextLabel? emptyText;
    public Button? previousPageButton;
    public Button? nextPageButton;

    public const string SpeedKey = "free_play_speed";

    /// <summary>The practice rate of charts, in percent (75 to 150 in steps of 5), kept in the preferences.</summary>
    public const string RateKey = "free_play_rate";

    /// <summary>The practice rate chosen (1 as written): a chart's song plays that much faster, its pitch with it.</summary>
    public static double Rate => Math.Clamp(Vexa.PlayerPrefs.GetInt(RateKey, 100) / 5 * 5, 75, 150) / 100.0;

    private TextLabel? _rateLabel;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private List<SongInfo> _songs = [];
    private List<FreePlayEntry> _entries = [];
    private readonly HashSet<string> _told = [];
    private int _page;
    private int _speed;

    public IReadOnlyList<SongInfo> Songs => _songs;

    /// <summary>The rows of the list: each song on its grid (one without charts, or one of ours), each chart of a song, and each chart file refused.</summary>
    public IReadOnlyList<FreePlayEntry> Entries => _entries;

    /// <summary>The row last picked for play.</summary>
    public FreePlayEntry? Picked { get; private set; }

    /// <summary>The row of the page shown that holds the keyboard's focus, or null.</summary>
    public FreePlayEntry? FocusedEntry
    {
        get
        {
            var focused = KeyboardFocus.FocusedButton;
            int row = focused is null ? -1 : rows.IndexOf(focused);
            int index = _page * rows.Count + row;
            return row < 0 || index >= _entries.Count ? null : _entries[index];
        }
    }

    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    /// <summary>The week whose speed free play takes.</summary>
    public int Speed => _speed;

    // The chart files are read on the engine's background work once the scene's first frame is drawn, so
    // the list opens without reading them and neither the start nor its first frame waits for them. A list
    // opened sooner reads them itself.
    private Work<List<SongInfo>>? _warm;
    private int _framesSeen;

    /// <summary>The frame, counted from the scene's first, whose step starts reading the songs ahead.</summary>
    public const int ReadAheadFrame = 2;

    protected override void OnStarted()
    {
        Object.AddComponent<SongPreview>().menu = this;
        // The practice rate, left of Home: each click the next rate, from 1.5× round to 0.75×.
        var box = screen.IsAlive() ? screen!.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == "FreePlayBox") : null;
        if (box is not null)
            _rateLabel = Widgets.Button(box, "Rate", RateText(), new System.Numerics.Vector2(-160, 780), new System.Numerics.Vector2(92, 56), Widgets.Accent, NextRate, 20).Label;
    }

    /// <summary>The next practice rate, 5 % up, from 150 % round to 75 %.</summary>
    public void NextRate()
    {
        int percent = (int)Math.Round(Rate * 100) + 5;
        Vexa.PlayerPrefs.SetInt(RateKey, percent > 150 ? 75 : percent);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
        Show();
    }

    private static string RateText() => string.Create(Inv, $"{Rate:0.0#}×");

    protected override void OnFrame()
    {
        if (++_framesSeen == ReadAheadFrame)
            _warm = Engine.Current.Work.Run(SongLibrary.List);
        if (!screen.IsAlive() || !screen.ActiveInHierarchy || Time.Scale == 0f)
            return;
        for (int i = 0; i < rows.Count && i < 9; i++)
        {
            if (Input.WasPressed(Key.Digit1 + i))
                Pick(i);
        }
        // Back first: the pad's B is also the right lane, and leaving should not change the speed on the way.
        if (Input.ActionPressed(InputActions.Back))
        {
            Back();
            return;
        }
        if (Input.ActionPressed(InputActions.LaneLeft))
            Slower();
        if (Input.ActionPressed(InputActions.LaneRight))
            Faster();
    }

    /// <summary>Shows the list, read afresh (chart files only where they changed), so a song dropped in meanwhile is there.</summary>
    public void Open()
    {
        var ui = UIControllerTunara.Instance;
        if (!ui.IsAlive() || !screen.IsAlive())
            return;
        try
        {
            // Joined, not waited for twice: a stepped run reads it here if its work step has not come yet.
            _ = _warm?.Result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The songs could not be read ahead ({e.Message}); they are read now.");
        }
        _songs = SongLibrary.List();
        _entries = FreePlayEntry.Of(_songs);
        int charts = _songs.Sum(x => x.Charts.Count), refused = _entries.Count(e => e.Refusal is not null);
        Log.Info(string.Create(Inv, $"Free play lists {_songs.Count} songs: {string.Join(", ", _songs.Take(20).Select(x => ControlText.Escape(x.Name) + " " + SongLibrary.Facts(x)))}{(_songs.Count > 20 ? ", …" : "")}; {charts} charts, {refused} refused"));
        // Each refusal is said once a run (the first few of them); the list shows every one.
        foreach (var e in _entries.Where(e => e.Refusal is not null && _told.Add(e.Song.Name + "\n" + e.Refusal)).Take(20))
            Log.Warning($"Free play: {ControlText.Escape(e.Song.Name)}: {ControlText.Escape(e.Refusal!)}");
        _speed = Math.Clamp(Vexa.PlayerPrefs.GetInt(SpeedKey, 0), 0, Weeks - 1);
        _page = 0;
        ui.OpenScreen(screen!);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
        Show();
    }

    public void Back()
    {
        var ui = UIControllerTunara.Instance;
        if (!ui.IsAlive() || !screen.IsAlive() || !screen.ActiveInHierarchy)
            return;
        ui.OpenScreen(ui.homeScreen!);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    /// <summary>Plays the song or chart of a row of the page shown; a refused chart's row does nothing.</summary>
    public void Pick(int row)
    {
        int index = _page * rows.Count + row;
        var game = GameControllerTunara.Instance;
        var ui = UIControllerTunara.Instance;
        if (index < 0 || index >= _entries.Count || !game.IsAlive() || !ui.IsAlive())
            return;
        var entry = _entries[index];
        if (entry.Refusal is not null)
            return;
        Picked = entry;
        game.ChooseFreePlay(entry.Song, _speed, entry.Chart, Rate);
        ui.OnClick_Start();
    }

    public void Slower() => SetSpeed(_speed - 1);
    public void Faster() => SetSpeed(_speed + 1);
    public void PreviousPage() => SetPage(_page - 1);
    public void NextPage() => SetPage(_page + 1);

    private int Weeks => GameControllerTunara.Instance.IsAlive() ? Math.Max(1, GameControllerTunara.Instance.listWeeks.Count) : 1;

    private int Pages => Math.Max(1, (_entries.Count + Math.Max(1, rows.Count) - 1) / Math.Max(1, rows.Count));

    private void SetSpeed(int speed)
    {
        _speed = Math.Clamp(speed, 0, Weeks - 1);
        Vexa.PlayerPrefs.SetInt(SpeedKey, _speed);
        Show();
    }

    private void SetPage(int page)
    {
        _page = Math.Clamp(page, 0, Pages - 1);
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.IsAlive())
                continue;
            int index = _page * rows.Count + i;
            bool shown = index < _entries.Count;
            row.Object.SetActive(shown);
            if (!shown)
                continue;
            var entry = _entries[index];
            var name = ControlText.Escape(entry.Song.Shown);
            row.interactable = entry.Refusal is null;
            if (entry.Refusal is not null)
            {
                Label(row, 0, name);
                Label(row, 1, "refused: " + ControlText.Escape(entry.Refusal));
                continue;
            }
            var best = Bests.Of(entry.BestsKey);
            Label(row, 0, string.Create(Inv, $"{i + 1}  {name}"));
            // A song of ours has charts beside its grid: its grid's row says it plays the beat, not a chart.
            var facts = entry.Chart is { } chart ? ControlText.Escape(SongLibrary.Facts(chart))
                : (entry.Song.Charts.Count > 0 ? "on the beat · " : "") + SongLibrary.Facts(entry.Song);
            Label(row, 1, facts + (best.Score > 0 ? string.Create(Inv, $" · best {best.Score:N0}") : ""));
        }
        var week = GameControllerTunara.Instance.IsAlive() && _speed < GameControllerTunara.Instance.listWeeks.Count
            ? GameControllerTunara.Instance.listWeeks[_speed] : null;
        if (speedText.IsAlive())
            speedText.text = week is null ? "" : string.Create(Inv, $"Week {_speed} · a note every {week.timeNextNote:0.##} s");
        if (pageText.IsAlive())
            pageText.text = Pages > 1 ? string.Create(Inv, $"page {_page + 1} of {Pages}") : "";
        if (previousPageButton.IsAlive())
            previousPageButton.Object.SetActive(Pages > 1);
        if (nextPageButton.IsAlive())
            nextPageButton.Object.SetActive(Pages > 1);
        if (_rateLabel.IsAlive())
            _rateLabel!.text = RateText();
        if (emptyText.IsAlive())
            emptyText.text = _entries.Count == 0 ? "No songs: add song folders to songs/ in the data folder." : "";
    }

    private static void Label(Button row, int child, string text)
    {
        var children = row.Transform.Children;
        if (child < children.Count && children[child].Object.GetComponent<TextLabel>() is { } label)
            label.text = text;
    }
}

/// <summary>A row of free play: a song on its tempo grid (no chart), one chart of a song, or a chart file or chart refused.</summary>
public sealed record FreePlayEntry(SongInfo Song, SongChart? Chart, string? Refusal)
{
    /// <summary>The key its bests are kept under: the song, or the song and its chart.</summary>
    public string BestsKey => Chart is null ? Song.Name : Chart.BestsKey(Song.Name);

    /// <summary>The rows of a list of songs, in its order.</summary>
    public static List<FreePlayEntry> Of(IEnumerable<SongInfo> songs)
    {
        var list = new List<FreePlayEntry>();
        foreach (var song in songs)
        {
            if (song.OnGrid)
                list.Add(new FreePlayEntry(song, null, null));
            foreach (var chart in song.Charts)
                list.Add(new FreePlayEntry(song, chart, null));
            foreach (var why in song.Refused)
                list.Add(new FreePlayEntry(song, null, why));
        }
        return list;
    }
}
