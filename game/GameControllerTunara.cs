using System.Collections;
using System.Numerics;
using Tunara.Platform;
using Random = Tunara.Platform.Random;

/// <summary>
/// Runs the game scene: the state of the run, the current week, the pass and miss counters, the song,
/// the note spawner and the lane checks. Published in <see cref="Instance"/> when first started.
/// </summary>
public class GameControllerTunara : Behaviour, ICheckedOnLoad
{
    public static GameControllerTunara? Instance;

    static GameControllerTunara() => StaticSlots.Register(() => Instance = null);

    public GameState gameState;
    private bool isShowAds;
    public const string isShowAds_PlayerPrefs = "Is_Show_Ads";
    public SceneObject? noteParent;
    public SceneObject? borderTop;
    public SceneObject? checkLeft;
    public SceneObject? checkUp;
    public SceneObject? checkDown;
    public SceneObject? checkRight;
    public Animator? aniLeft;
    public Animator? aniUp;
    public Animator? aniDown;
    public Animator? aniRight;
    public Animator? resultCheckLeft;
    public Animator? resultCheckUp;
    public Animator? resultCheckDown;
    public Animator? resultCheckRight;
    public List<SceneObject> listNotes = [];
    public int week;
    public List<Week> listWeeks = [];
    private int notesPass;
    private int notesMiss;
    public const int MaxNotesMiss = 4;
    private RaycastHit2D hit;
    public Animator? aniWindow;
    public Animator? aniBoy;
    public Animator? aniGirl;
    public AudioSource? beatsAudioSource;
    public AudioSource? voicesAudioSource;
    public string[] songs = [];

    /// <summary>
    /// Rise from the spawn height to the target markers; above 0 the note parent is kept that far below
    /// the markers wherever the layout puts them, so a note's time to its marker never changes.
    /// </summary>
    public float spawnBelowMarker;

    /// <summary>Height of the top border above the target markers when above 0: a little past the reach of the probes.</summary>
    public float borderAboveMarker;

    private readonly WeekClock clock = new();

    // The lanes' pass, miss and result displays, put back after their time.
    private readonly DisplayResets resets = new();
    private double songLead;

    /// <summary>A replay's week start (<see cref="WeekClock.StartedAt"/> of the recorded run), so its notes come as they came then.</summary>
    public double? replayWeekStart;
    private bool markersPlaced;

    // Each Play starts a new run of the spawner; a spawner whose run is no longer the current one ends,
    // so a one-week list never gets two spawners side by side.
    private int run;

    // Free play: one chosen song at one week's speed, with no pass target, until four misses or the song's end.
    private string? freePlaySong;
    private Week? freePlayWeek;
    private float freePlayLength;
    private float freePlayLeft;
    // Free play's first spawn, on its week's time line, so that the first note reaches its marker on the song's downbeat.
    private double freePlayFirst;

    // Free play of a song's chart: the choice, and the run of it that is playing (a new one at every Play).
    private SongInfo? freePlayInfo;
    private SongChart? freePlayChart;
    private ChartPlay? chart;
    private bool chartSongStarted;
    private readonly Dictionary<string, AudioClip?> songClips = [];

    /// <summary>Every judgement of a lane as it is made: passes (before the pass is counted), misses (before
    /// the miss is counted) and, while a week runs, presses that find no note. The score follows it.</summary>
    public event Action<Judgement>? Judged;

    /// <summary>After every write of the pass or miss counter (and its checks), so numbers shown beside the
    /// sliders change in the same frame as the sliders.</summary>
    public event Action? CountersChanged;

    /// <summary>How many weeks <see cref="Play"/> has started since the scene began.</summary>
    public int PlayCount => run;

    /// <summary>The song of free play, or null in the run of weeks.</summary>
    public string? FreePlaySong => freePlaySong;

    /// <summary>The chart chosen for free play, or null (the run of weeks, or a song on the tempo grid).</summary>
    public SongChart? FreePlayChart => freePlayChart;

    /// <summary>What the player sees the free-play song called (its chart's title, else its folder); null in the run of weeks.</summary>
    public string? FreePlayTitle => freePlaySong is null ? null : freePlayInfo?.Shown ?? freePlaySong;

    /// <summary>The key free play's bests and best replay are kept under: the song, or the song and its chart; null in the run of weeks.</summary>
    public string? BestsKey => freePlaySong is null ? null : freePlayChart is { } c ? c.BestsKey(freePlaySong) + RateSuffix(freePlayRate) + JudgeSuffix(ChartJudge) : freePlaySong;

    /// <summary>The judge a chart is played with (a number of <see cref="JudgeTiers.Choices"/>): a replay's own, else the player's setting.</summary>
    public int ChartJudge => freePlayJudge >= 0 ? freePlayJudge : JudgeTiers.Choice(PlaySettings.instance.judge);

    /// <summary>What a chart's bests key gets with another judge than the standard one: "@strict", "@loose".</summary>
    public static string JudgeSuffix(int judge) => judge == 0 ? "" : "@" + JudgeTiers.Choices[JudgeTiers.Choice(judge)].Name.ToLowerInvariant();

    private int freePlayJudge = -1;

    /// <summary>The playback rate of the chart chosen (1 as written; the song's speed and pitch change together).</summary>
    public double FreePlayRate => freePlayRate;

    /// <summary>What a chart's bests key gets at a practice rate: "@1.25x"; nothing at 1×, whose bests stay the chart's own.</summary>
    public static string RateSuffix(double rate) =>
        Math.Abs(rate - 1) < 1e-6 ? "" : "@" + rate.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture) + "x";

    private double freePlayRate = 1;

    /// <summary>The charted run playing or played last since the last Play, or null.</summary>
    public ChartPlay? Chart => chart;

    /// <summary>The week whose values the spawner uses: the current one, or free play's without a target.</summary>
    public Week CurrentWeek => freePlayWeek ?? listWeeks[week];

    private static readonly Vector2 ProbeDirection = Vector2.UnitX;
    private const float ProbeReach = 2f;
    private const float ProbeLength = 4f;
    private const float OffLine = 1.7f;

    /// <summary>A run draws a song at each week and plays the weeks in turn: without either the game cannot start.</summary>
    public (string Member, string Problem)? LoadProblem() =>
        listWeeks.Count == 0 ? ("listWeeks", "the game needs at least one week")
        : songs.Length == 0 ? ("songs", "the game needs at least one song")
        : null;

    public bool IsShowAds
    {
        get => isShowAds;
        set
        {
            isShowAds = value;
            AdAssignment.isAds = value;
        }
    }

    public int NotesPass
    {
        get => notesPass;
        set
        {
            notesPass = value;
            CheckNextWeek();
            UIControllerTunara.Instance!.notePass!.value = value;
            CountersChanged?.Invoke();
        }
    }

    public int NotesMiss
    {
        get => notesMiss;
        set
        {
            notesMiss = value;
            CheckLose();
            UIControllerTunara.Instance!.noteMiss!.value = value;
            CountersChanged?.Invoke();
        }
    }

    /// <summary>The probe that found the last note (for tests and the debug overlay).</summary>
    public RaycastHit2D LastHit => hit;

    protected override void OnStarted() => StartRoutine(Opening());

    private IEnumerator Opening()
    {
        Instance = this;
        IsShowAds = Prefs.GetInt(isShowAds_PlayerPrefs, 1) == 1;
        while (!UIControllerTunara.Instance.IsAlive())
        {
            yield return Wait.Seconds(1f);
            Log.Info("While");
        }
        OnGameStart();
        setPositionCheckPoint();
        markersPlaced = true;
    }

    /// <summary>The running week's time, which the spawner and the notes keep to.</summary>
    public WeekClock Clock => clock;


    private bool MarkersMoved(UIControllerTunara ui) =>
        Moved(checkLeft, ui.left) || Moved(checkUp, ui.up) || Moved(checkDown, ui.down) || Moved(checkRight, ui.right);

    private static bool Moved(SceneObject? marker, SceneObject? button)
    {
        if (!marker.IsAlive() || !button.IsAlive())
            return false;
        var m = marker!.Transform.Position;
        var b = button!.Transform.Position;
        return m.X != b.X || m.Y != b.Y;
    }

    public void OnGameStart()
    {
        var ui = UIControllerTunara.Instance!;
        ui.OpenScreen(ui.homeScreen!);
        gameState = GameState.START;
        week = 0;
        NotesPass = 0;
        NotesMiss = 0;
    }

    public void Play()
    {
        gameState = GameState.PLAYING;
        // The player's offset moves the song against the notes, never the notes.
        double lead = RunValues.Take(0, PlayerSettings.SongLead);
        songLead = lead;
        if (freePlayChart is not null)
        {
            PlayChart();
            return;
        }
        chart = null;
        if (freePlaySong is null)
            PlayAudio();
        else
            PlayFreeSong();
        clock.Start(beatsAudioSource, lead, replayWeekStart);
        // Free play ends with the song, which ends the lead earlier on the week's time line.
        if (freePlaySong is not null && float.IsFinite(freePlayLength))
        {
            freePlayLength -= (float)lead;
            freePlayLeft = freePlayLength - (float)clock.Now;
        }
        run++;
        var current = CurrentWeek;
        ReserveWeekNotes(current);
        StartRoutine(initNotes(current.maxNote, current.timeNextNote, current.durationNote, freePlayWeek is null ? 0 : freePlayFirst));
        var ui = UIControllerTunara.Instance!;
        ui.weekText!.text = FreePlayTitle ?? "Week " + week.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ui.notePass!.maxValue = current.maxNote;
        ui.noteMiss!.maxValue = MaxNotesMiss;
        SetAnimatorBackground(true);
    }

    public void PlayAudio()
    {
        int k = Random.Range(0, songs.Length);
        StartSong(songs[k]);
    }

    private void StartSong(string song) => StartTracks(Track(song, "Inst"), Track(song, "Voices"));

    private void StartTracks(AudioClip? beats, AudioClip? voices)
    {
        beatsAudioSource!.clip = beats;
        voicesAudioSource!.clip = voices;
        // Only a chart is practised at another rate.
        beatsAudioSource.pitch = 1;
        voicesAudioSource.pitch = 1;
        beatsAudioSource.Play();
        voicesAudioSource.Play();
        // Heard late, the song starts that far in; the voices follow wherever the track landed.
        if (songLead > 0)
        {
            beatsAudioSource.time = (float)songLead;
            voicesAudioSource.time = beatsAudioSource.isPlaying ? beatsAudioSource.time : (float)songLead;
        }
    }

    // A missing track leaves its source silent; the week plays on, and the log says which file to restore.
    private static AudioClip? Track(string song, string part)
    {
        var path = "songs/" + song + "/" + part;
        var clip = Resources.Load<AudioClip>(path);
        // A file that is there but no usable track has been named by the resource loader already.
        if (clip is null && TrackFile.Find(Path.Combine(Resources.Folder, path)) is null)
            Log.Warning($"The song track {path} is missing from {Resources.Folder}; the week plays without it.");
        return clip;
    }

    public void setPositionCheckPoint()
    {
        var ui = UIControllerTunara.Instance!;
        float oldSpawn = noteParent!.Transform.Position.Y, oldEnd = borderTop!.Transform.Position.Y;
        Place(checkLeft!, ui.left!);
        Place(checkUp!, ui.up!);
        Place(checkDown!, ui.down!);
        Place(checkRight!, ui.right!);
        float markerY = checkUp!.Transform.Position.Y;
        if (spawnBelowMarker > 0)
            noteParent!.Transform.Position = noteParent.Transform.Position with { Y = markerY - spawnBelowMarker };
        if (borderAboveMarker > 0)
            borderTop!.Transform.Position = borderTop.Transform.Position with { Y = markerY + borderAboveMarker };
        FollowMarkers(oldSpawn, oldEnd);

        static void Place(SceneObject marker, SceneObject button)
        {
            var p = button.Transform.Position;
            marker.Transform.Position = new Vector3(p.X, p.Y, 0);
        }
    }

    // Notes on their way when the layout changes take their lane's new x and keep their share of the
    // rise, so each still reaches its marker at the moment it was due: the beat does not move.
    private void FollowMarkers(float oldSpawn, float oldEnd)
    {
        float newSpawn = noteParent!.Transform.Position.Y, newEnd = borderTop!.Transform.Position.Y;
        var children = noteParent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Object.IsAlive() && children[i].Object.GetComponent<NoteTunara>() is { } note)
                note.Refit(MarkerOf(note.typeNote).Transform.Position.X, oldSpawn, oldEnd, newSpawn, newEnd);
        }
    }

    public void SetAnimatorBackground(bool value)
    {
        aniBoy!.SetBool("Stop", !value);
        aniGirl!.SetBool("Stop", !value);
    }

    public void CheckNextWeek()
    {
        if (notesPass < CurrentWeek.maxNote)
            return;
        UIControllerTunara.Instance!.ShowNextWeek();
        gameState = GameState.PAUSE;
        week = week + 1 < listWeeks.Count ? week + 1 : 0;
        RemoveLiveNotes();
        SetAnimatorBackground(false);
    }

    public void CheckLose()
    {
        if (notesMiss < MaxNotesMiss)
            return;
        // A chart plays to its end, however many notes are missed.
        if (chart is not null)
            return;
        if (notesPass >= CurrentWeek.maxNote)
            return;
        EndRun();
    }

    private void EndRun()
    {
        gameState = GameState.GAMEOVER;
        week = 0;
        RemoveLiveNotes();
        SetAnimatorBackground(false);
        StartRoutine(WaitDo(listWeeks[0].timeNextNote, () =>
        {
            var ui = UIControllerTunara.Instance!;
            ui.OpenScreen(ui.endGameScreen!);
            NotesPass = 0;
            NotesMiss = 0;
        }));
    }

    /// <summary>
    /// Makes the following Plays free play: <paramref name="song"/> (a folder of "songs/") at the speed of
    /// week <paramref name="speedWeek"/>, passes without a target, until four misses or the end of the song.
    /// A song that gives its tempo keeps to its beats: the week's interval and travel to the marker become
    /// the nearest in beats of that tempo, and the first note reaches its marker on the downbeat.
    /// It lasts until the scene is loaded again.
    /// </summary>
    public void ChooseFreePlay(string song, int speedWeek) =>
        ChooseFreePlay(SongLibrary.Find(song) ?? new SongInfo(song, 0, 0), speedWeek);

    /// <summary>
    /// Free play of a song of <see cref="SongLibrary"/>: its <paramref name="chartChoice"/>, or with none the
    /// tempo grid at the speed of week <paramref name="speedWeek"/>; a chart's notes rise in that week's travel time.
    /// </summary>
    public void ChooseFreePlay(SongInfo song, int speedWeek, SongChart? chartChoice = null, double rate = 1, int judge = -1)
    {
        freePlayJudge = judge >= 0 ? JudgeTiers.Choice(judge) : -1;
        var speed = listWeeks[Math.Clamp(speedWeek, 0, listWeeks.Count - 1)];
        freePlayRate = chartChoice is not null && rate is >= MinRate and <= MaxRate ? rate : 1;
        freePlaySong = song.Name;
        freePlayInfo = song;
        freePlayChart = chartChoice;
        ShowComingSong();
        // A chart's notes keep their own times: only the grid is fitted to the song's beats.
        if (chartChoice is not null)
        {
            freePlayFirst = 0;
            freePlayWeek = new Week { maxNote = int.MaxValue, timeNextNote = speed.timeNextNote, durationNote = speed.durationNote };
            return;
        }
        double share = MarkerShare();
        var (interval, toMarker, first) = SongLibrary.Grid(song).Fit(speed.timeNextNote, speed.durationNote * share);
        freePlayFirst = first;
        freePlayWeek = new Week
        {
            maxNote = int.MaxValue,
            timeNextNote = (float)interval,
            durationNote = share > 0 ? (float)(toMarker / share) : speed.durationNote,
        };
    }

    // Until the tap, the label names the song, and a chart's bars count to its notes (misses do not end a chart).
    private void ShowComingSong()
    {
        var ui = UIControllerTunara.Instance;
        if (!ui.IsAlive() || !ui!.weekText.IsAlive() || !ui.notePass.IsAlive() || !ui.noteMiss.IsAlive())
            return;
        ui.weekText!.text = FreePlayTitle!;
        ui.notePass!.value = 0;
        ui.noteMiss!.value = 0;
        ui.noteMiss.maxValue = MaxNotesMiss;
        if (freePlayChart is not null)
        {
            ui.notePass.maxValue = freePlayChart.Chart.Notes.Count;
            ui.noteMiss.maxValue = freePlayChart.Chart.Notes.Count;
        }
    }

    // The share of a note's rise that lies below its marker: its travel to the marker per travel to the border.
    private double MarkerShare()
    {
        if (spawnBelowMarker > 0 && borderAboveMarker > 0)
            return spawnBelowMarker / (double)(spawnBelowMarker + borderAboveMarker);
        float spawnY = noteParent!.Transform.Position.Y, end = borderTop!.Transform.Position.Y;
        return end > spawnY ? (checkUp!.Transform.Position.Y - spawnY) / (double)(end - spawnY) : 0;
    }

    private void PlayFreeSong()
    {
        beatsAudioSource!.loop = false;
        voicesAudioSource!.loop = false;
        if (freePlayInfo is { Track: { } track } info)
            StartTracks(SongClip(track), info.Voices is { } v ? SongClip(v) : null);
        else
            StartSong(freePlaySong!);
        // A length the file does not tell leaves the song's end to the player's misses.
        freePlayLength = beatsAudioSource.clip?.Length is > 0 and var length ? length : float.PositiveInfinity;
        freePlayLeft = freePlayLength;
    }

    protected override void OnFrame()
    {
        if (notesToMake)
            notesToMake = notePool!.Fill(NotesMadeAFrame);
        // A frame longer than the engine lets a delta be (a stall, a clip loading) is measured on the song instead.
        clock.Advance(Time.Delta, capped: Time.UnscaledDelta * Time.Scale > Time.Delta + 1e-6f);
        // A resized window moves the arrow buttons; a marker left behind would judge a note that sits on its arrow as off.
        if (markersPlaced && UIControllerTunara.Instance.IsAlive() && MarkersMoved(UIControllerTunara.Instance!))
            setPositionCheckPoint();
        if (chart is not null && gameState == GameState.PLAYING)
        {
            ChartFrame();
            return;
        }
        if (freePlaySong is null || gameState != GameState.PLAYING)
            return;
        // On the week's clock, which holds while the week is paused and waits for a song still to begin.
        freePlayLeft = freePlayLength - (float)clock.Now;
        if (freePlayLeft <= 0)
            EndRun();
    }

    private void RemoveLiveNotes()
    {
        var children = noteParent!.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].Object.GetComponent<NoteTunara>() is { } note)
                note.Remove();
            else
                SceneObject.Destroy(children[i].Object);
        }
    }

    // Notes that left play wait here for the next spawn (made with the first note, so it is the game scene's).
    private NotePool? notePool;

    /// <summary>A note of <paramref name="template"/> under the note parent: one that left play, or a new copy.</summary>
    internal NoteTunara TakeNote(SceneObject template) => (notePool ??= new NotePool()).Take(template, noteParent!.Transform);

    /// <summary>Copies of the note templates out of play, waiting to be spawned again (for tests and the debug overlay).</summary>
    internal int FreeNotes => notePool?.FreeCount ?? 0;

    // Copies asked of the pool ahead of need, made a few a frame so no frame makes many.
    private bool notesToMake;
    private const int NotesMadeAFrame = 8;

    private void ReserveNotes(SceneObject template, int count, Action<NoteTunara>? prepare = null)
    {
        (notePool ??= new NotePool()).Reserve(template, count, prepare);
        notesToMake = true;
    }

    // A week's notes on screen never outnumber its travel over its interval, and one more (any lane may have them all).
    // The busiest week of the run is reserved for from its first, so a quicker week later makes no copies in play.
    private void ReserveWeekNotes(Week current)
    {
        int most = MostOnScreen(current);
        foreach (var week in listWeeks)
            most = Math.Max(most, MostOnScreen(week));
        foreach (var template in listNotes)
            ReserveNotes(template, most);
    }

    private static int MostOnScreen(Week week) =>
        week.timeNextNote > 0 ? (int)Math.Min(64, Math.Ceiling(week.durationNote / week.timeNextNote) + 2) : 2;

    // A chart's: as many as each lane has on screen at once at the scroll it starts with.
    private void ReserveChartNotes(ChartPlay play, float spawnY, float markerY, float borderY, float travel)
    {
        double speed = travel > 0 ? (borderY - spawnY) / travel : 0;
        if (!(speed > 0))
            return;
        for (int l = 0; l < 4; l++)
        {
            if (TemplateOf((TypeNote)l) is not { } template)
                continue;
            int most = play.MostInView((TypeNote)l, (markerY - spawnY) / speed, (borderY - markerY) / speed);
            ReserveNotes(template, Math.Min(512, most + 2), play.HasHolds ? play.PrepareBody : null);
        }
    }

    private IEnumerator initNotes(int maxNote, float timeNextNote, float durationNote, double firstDue = 0)
    {
        NotesPass = 0;
        NotesMiss = 0;
        int ownWeek = week;
        int ownRun = run;
        // The k-th note is due at k intervals into the week (after the first's due), by the week's clock: a
        // frame that resumes the spawner late delays nothing after it, and the late note starts where it would have been.
        double due = firstDue;
        int spawned = 0;
        var next = Wait.Until(() => clock.Now >= due);
        if (firstDue > 0)
            yield return next;
        while (notesPass < maxNote && gameState == GameState.PLAYING && week == ownWeek && run == ownRun && FreeNoteFits(due, durationNote))
        {
            int k = Random.Range(0, listNotes.Count);
            var note = TakeNote(listNotes[k]);
            float spawnY = noteParent!.Transform.Position.Y;
            float end = borderTop!.Transform.Position.Y;
            float late = (float)Math.Clamp(clock.Now - due, 0, durationNote);
            note.endValue = end;
            note.duration = durationNote - late;
            note.position = new Vector3(MarkerOf(note.typeNote).Transform.Position.X, spawnY + (end - spawnY) * (late / durationNote), 0);
            note.clock = clock;
            note.madeAt = clock.Now;
            note.Launch();
            spawned++;
            due = firstDue + spawned * (double)timeNextNote;
            yield return next;
        }
    }

    // Free play spawns no note that would reach its marker after the song's end.
    private bool FreeNoteFits(double due, float durationNote)
    {
        if (freePlaySong is null || float.IsPositiveInfinity(freePlayLength))
            return true;
        float spawnY = noteParent!.Transform.Position.Y, end = borderTop!.Transform.Position.Y;
        float toMarker = end > spawnY ? durationNote * (checkUp!.Transform.Position.Y - spawnY) / (end - spawnY) : 0;
        return due + toMarker <= freePlayLength;
    }

    internal SceneObject MarkerOf(TypeNote lane) => lane switch
    {
        TypeNote.Left => checkLeft!,
        TypeNote.Up => checkUp!,
        TypeNote.Down => checkDown!,
        _ => checkRight!,
    };

    public void Miss(TypeNote typeNote)
    {
        Judged?.Invoke(new Judgement(JudgementKind.Miss, typeNote, 0));
        NotesMiss = notesMiss + 1;
        var (result, lane) = Displays(typeNote);
        result!.SetInteger("Check", 3);
        resets.CheckOff(this, result, 0.5f);
        lane!.SetBool("Miss", true);
        resets.MissOff(this, lane, 0.5f);
    }

    private (Animator? Result, Animator? Lane) Displays(TypeNote lane) => lane switch
    {
        TypeNote.Left => (resultCheckLeft, aniLeft),
        TypeNote.Up => (resultCheckUp, aniUp),
        TypeNote.Down => (resultCheckDown, aniDown),
        _ => (resultCheckRight, aniRight),
    };

    /// <summary>Probes three horizontal rays through a target: on its line (code 1), 1.7 below, then 1.7 above (code 2); 0 when none meets a note.</summary>
    public int RaycastNote(Vector3 position)
    {
        float y1 = position.Y;
        if (Probe(position.X, y1))
            return 1;
        float y2 = position.Y - OffLine;
        if (Probe(position.X, y2))
            return 2;
        float y3 = y2 + OffLine * 2;
        if (Probe(position.X, y3))
            return 2;
        return 0;
    }

    private bool Probe(float x, float y)
    {
        var origin = new Vector2(x - ProbeReach, y);
        DebugDraw.Line(new Vector3(origin, 0), new Vector3(origin.X + ProbeLength, y, 0), Color.White);
        hit = Physics2D.Raycast(origin, ProbeDirection, ProbeLength);
        return hit.collider is not null;
    }

    public void RaycastLeft() => LaneCheck(TypeNote.Left, checkLeft!, Vexa.AudioList.Left, aniLeft!, resultCheckLeft!);
    public void RaycastUp() => LaneCheck(TypeNote.Up, checkUp!, Vexa.AudioList.Up, aniUp!, resultCheckUp!);
    public void RaycastDown() => LaneCheck(TypeNote.Down, checkDown!, Vexa.AudioList.Down, aniDown!, resultCheckDown!);
    public void RaycastRight() => LaneCheck(TypeNote.Right, checkRight!, Vexa.AudioList.Right, aniRight!, resultCheckRight!);

    private void LaneCheck(TypeNote laneType, SceneObject marker, Vexa.AudioList sound, Animator lane, Animator result)
    {
        // While time stands still (the pause panel, the count before a resume) a tap judges nothing.
        if (Time.Scale == 0f)
            return;
        if (chart is not null)
        {
            if (gameState == GameState.PLAYING)
                chart.Press(laneType, PressTime, this);
            return;
        }
        int code = RaycastNote(marker.Transform.Position);
        var note = code < 1 ? null : hit.collider!.GetComponent<NoteTunara>();
        if (code >= 1 && note is null)
            Log.Warning($"The probe found '{hit.collider!.Name}', which is not a note; the tap counts as no note found.");
        if (note is null)
        {
            // No counter changes; only the score notices a press that finds nothing during a week.
            if (gameState == GameState.PLAYING)
                Judged?.Invoke(new Judgement(JudgementKind.EmptyPress, laneType, 0));
            return;
        }
        Vibration.Vibrate(200);
        Vexa.Audio.Play(sound, 1.0f);
        Judged?.Invoke(new Judgement(code == 1 ? JudgementKind.SpotOn : JudgementKind.Nearly, laneType, note.SecondsFrom(marker.Transform.Position.Y)));
        note.Pass();
        ShowPass(lane, result, code);
    }

    private void ShowPass(Animator lane, Animator result, int code)
    {
        lane.SetBool("Pass", true);
        resets.PassOff(this, lane, 1f);
        result.SetInteger("Check", code);
        resets.CheckOff(this, result, 0.5f);
    }

    /// <summary>The practice rates a chart may be played at.</summary>
    public const double MinRate = 0.75, MaxRate = 1.5;

    // The player's lead (offset and the device's buffer) is real time: in the song's time at a rate it is that much longer.
    private double ChartLead => songLead * chart!.Rate;

    private void PlayChart()
    {
        var song = freePlayInfo!;
        chart = new ChartPlay(song, freePlayChart!, JudgeTiers.Choices[ChartJudge].Judge, freePlayRate);
        beatsAudioSource!.Stop();
        voicesAudioSource!.Stop();
        beatsAudioSource.loop = false;
        voicesAudioSource.loop = false;
        var audio = Path.Combine(song.Folder, freePlayChart!.Chart.AudioFile);
        beatsAudioSource.clip = SongClip(audio);
        // Our own songs' charts play the instrumental track: its sung track goes beside it.
        voicesAudioSource.clip = song.Voices is { } v && audio == song.Track ? SongClip(v) : null;
        // A practice rate plays the song faster or slower, its pitch with it.
        beatsAudioSource.pitch = (float)chart.Rate;
        voicesAudioSource.pitch = (float)chart.Rate;
        chartSongStarted = false;
        run++;
        NotesPass = 0;
        NotesMiss = 0;
        var current = CurrentWeek;
        ChartScroll();
        float spawnY = noteParent!.Transform.Position.Y, end = borderTop!.Transform.Position.Y;
        double toMarker = end > spawnY ? current.durationNote * chart.Rate * (checkUp!.Transform.Position.Y - spawnY) / (end - spawnY) : 0;
        ReserveChartNotes(chart, spawnY, checkUp!.Transform.Position.Y, end, (float)(current.durationNote * chart.Rate));
        // The notes' time line is the song's; the song waits out a count-in so the first note rises whole.
        clock.StartFree(-chart.CountIn(toMarker, ChartLead), chart.Rate);
        float length = beatsAudioSource.clip?.Length ?? 0;
        chart.SetEnd(length > 0 ? length - ChartLead : double.PositiveInfinity);
        var ui = UIControllerTunara.Instance!;
        ui.weekText!.text = FreePlayTitle!;
        ui.notePass!.maxValue = chart.Chart.Chart.Notes.Count;
        ui.noteMiss!.maxValue = chart.Chart.Chart.Notes.Count;
        SetAnimatorBackground(true);
        ChartFrame();
    }

    private void ChartFrame()
    {
        var c = chart!;
        // The song starts where its position plus the lead is the week's time: at 0 of the audio.
        if (!chartSongStarted && clock.Now + ChartLead >= 0)
        {
            chartSongStarted = true;
            beatsAudioSource!.Play();
            if (voicesAudioSource!.clip is not null)
                voicesAudioSource.Play();
            clock.Follow(beatsAudioSource, ChartLead);
        }
        chartClockFrame = Time.FrameCount;
        ChartScroll();
        // The scroll time is the player's: in the song's time a note rises for that many times the rate.
        c.Frame(clock.Now, this, (float)(CurrentWeek.durationNote * c.Rate), laneDown ??= LaneDown);
        if (gameState == GameState.PLAYING && c.AllResolved && clock.Now >= c.EndsAt)
            EndRun();
    }

    // A chart's notes rise at the player's scroll speed, whatever speed the list gave: a change applies at once.
    private void ChartScroll()
    {
        float travel = ScrollSpeed.Travel(this, ScrollSpeed.Seconds(PlaySettings.instance.scrollSeconds));
        if (travel > 0 && freePlayWeek is not null)
            freePlayWeek.durationNote = travel;
    }

    // The clock has taken this frame's time once the frame pass has reached the controller; a click of the
    // input step comes before, so it is judged at the time the frame is about to show.
    private long chartClockFrame = -1;
    private double PressTime => chartClockFrame == Time.FrameCount ? clock.Now : clock.Now + Time.Delta * clock.Rate;

    // Made once: a method group passed on is a new delegate at every call.
    private Func<TypeNote, bool>? laneDown;

    // A lane is down while its key or pad button is held or a pointer holds its arrow.
    private bool LaneDown(TypeNote lane)
    {
        var ui = UIControllerTunara.Instance;
        var arrow = !ui.IsAlive() ? null : lane switch { TypeNote.Left => ui!.left, TypeNote.Up => ui!.up, TypeNote.Down => ui!.down, _ => ui!.right };
        if (arrow.IsAlive() && arrow!.GetComponent<Button>() is { } button && button.IsPressedVisual)
            return true;
        return Input.ActionHeld(lane switch
        {
            TypeNote.Left => InputActions.LaneLeft,
            TypeNote.Up => InputActions.LaneUp,
            TypeNote.Down => InputActions.LaneDown,
            _ => InputActions.LaneRight,
        });
    }

    /// <summary>The note template of a lane.</summary>
    internal SceneObject? TemplateOf(TypeNote lane)
    {
        foreach (var t in listNotes)
        {
            if (t.GetComponent<NoteTunara>() is { } n && n.typeNote == lane)
                return t;
        }
        return null;
    }

    // Sound files of song folders, made once each.
    private AudioClip? SongClip(string file)
    {
        if (!songClips.TryGetValue(file, out var clip))
        {
            clip = AudioClip.FromFile(file);
            if (clip is null)
                Log.Warning($"The song track {ControlText.Escape(file)} is missing; the song plays without it.");
            songClips[file] = clip;
        }
        return clip;
    }

    /// <summary>A chart's note passed in a lane: the tap's sound, vibration and judgement, and the pass counted.</summary>
    internal void ChartPass(TypeNote lane, JudgeTier tier, float offsetSeconds)
    {
        var (result, ani) = Displays(lane);
        Vibration.Vibrate(200);
        Vexa.Audio.Play(lane switch { TypeNote.Left => Vexa.AudioList.Left, TypeNote.Up => Vexa.AudioList.Up, TypeNote.Down => Vexa.AudioList.Down, _ => Vexa.AudioList.Right }, 1.0f);
        Judged?.Invoke(new Judgement(tier.Kind, lane, offsetSeconds, tier));
        NotesPass = notesPass + 1;
        ShowPass(ani!, result!, tier.Code);
    }

    /// <summary>A press of a chart's lane that found no note in reach: counted, but it costs neither combo nor accuracy.</summary>
    internal void ChartEmptyPress(TypeNote lane) => Judged?.Invoke(new Judgement(JudgementKind.EmptyPress, lane, 0, Free: true));

    /// <summary>A chart's hold note came to its end: kept down, or let go early (the lane shows a miss).</summary>
    internal void ChartHoldEnd(TypeNote lane, bool held)
    {
        Judged?.Invoke(new Judgement(held ? JudgementKind.Held : JudgementKind.Dropped, lane, 0));
        if (held)
            return;
        var (result, ani) = Displays(lane);
        result!.SetInteger("Check", 3);
        resets.CheckOff(this, result, 0.5f);
        ani!.SetBool("Miss", true);
        resets.MissOff(this, ani, 0.5f);
    }

    private IEnumerator WaitDo(float time, Action action)
    {
        yield return Wait.Seconds(time);
        action();
    }


    private void showBaner() => AdAssignment.ShowBanner();

    /// <summary>The banner step, for scenes that bind it.</summary>
    public void ShowBanner() => showBaner();
}
