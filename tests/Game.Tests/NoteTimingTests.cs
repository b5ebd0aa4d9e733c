using System.Text.Json;
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// The shipped weeks as a player meets them: every note in view long enough to read, a miss shown
/// as soon as the note is out of reach, and every arrival at a marker on the beat of the song.
/// </summary>
[Collection(GameStatics.Name)]
public class NoteTimingTests
{
    // The window shapes the camera fitting supports, tallest to widest.
    public static readonly TheoryData<int, int> Aspects = new() { { 540, 1260 }, { 540, 1170 }, { 540, 960 }, { 720, 960 }, { 1280, 720 }, { 1260, 540 } };

    private const float ProbeOffLine = 1.7f;

    /// <summary>
    /// Plays the first note of a week to its miss and answers how long its centre was in the camera's
    /// view before it reached its marker, and how long after it left the probes' reach the miss came.
    /// </summary>
    public static (double Approach, double MissDelay) FirstNote(ShippedGame g, int week)
    {
        foreach (var old in g.LiveNotes().ToList())
            SceneObject.Destroy(old.Object);
        g.PlayWeek(week);
        g.Step();
        var note = g.LiveNotes().Single();
        var camera = Camera.Main!;
        float markerY = g.MarkerOf(note.typeNote).Transform.Position.Y;
        float reach = markerY + ProbeOffLine + note.Object.GetComponent<BoxCollider2D>()!.size.Y / 2;
        double t = g.Frame, seen = double.NaN, arrived = double.NaN, left = double.NaN;
        float lastY = note.position.Y;
        while (g.Game.NotesMiss == 0)
        {
            g.Step();
            t += g.LastFrame;
            Assert.True(t < 10, "the note never reached the border");
            if (!note.InPlay)
                continue;
            float y = note.Transform.Position.Y;
            var view = camera.ViewRect;
            if (double.IsNaN(seen) && y >= view.y && y <= view.y + view.height)
                seen = t;
            if (double.IsNaN(arrived) && y >= markerY)
                arrived = t - g.LastFrame * (y - markerY) / (y - lastY);
            if (double.IsNaN(left) && y >= reach)
                left = t - g.LastFrame * (y - reach) / (y - lastY);
            lastY = y;
        }
        return (arrived - seen, t - left);
    }

    [Theory]
    [MemberData(nameof(Aspects))]
    public void Every_week_shows_each_note_at_least_one_and_a_half_seconds_and_its_miss_within_a_quarter_second(int width, int height)
    {
        using var g = new ShippedGame(width, height);
        var report = new List<string>();
        for (int week = 0; week < g.Game.listWeeks.Count; week++)
        {
            var (approach, missDelay) = FirstNote(g, week);
            report.Add($"week {week}: approach {approach:0.00} s, miss after {missDelay:0.000} s");
            Assert.True(approach >= 1.5, string.Join("\n", report));
            Assert.True(missDelay <= 0.25, string.Join("\n", report));
        }
        // Still faster week by week: a note crosses the playfield in less time each week.
        var travel = g.Game.listWeeks.Select(w => w.durationNote).ToList();
        Assert.Equal(travel.OrderByDescending(d => d), travel);
        Assert.Equal(travel.Count, travel.Distinct().Count());
    }

    /// <summary>The shipped weeks and lane geometry, read from the scene file.</summary>
    private static (List<(int MaxNote, float Interval, float Duration)> Weeks, float Below, float Above) SceneWeeks()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedGame.Resources, "scenes", "MHome.json")));
        var fields = doc.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == nameof(GameControllerTunara)).GetProperty("fields");
        var weeks = fields.GetProperty("listWeeks").EnumerateArray()
            .Select(w => (w.GetProperty("maxNote").GetInt32(), w.GetProperty("timeNextNote").GetSingle(), w.GetProperty("durationNote").GetSingle())).ToList();
        return (weeks, fields.GetProperty("spawnBelowMarker").GetSingle(), fields.GetProperty("borderAboveMarker").GetSingle());
    }

    /// <summary>Seconds of a beat of a song, from the song file beside its tracks, and its first downbeat.</summary>
    public static (double Beat, double Downbeat) Grid(string song, string? resources = null)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources ?? ShippedGame.Resources, "songs", song, "song.json")));
        return (60.0 / doc.RootElement.GetProperty("tempo").GetDouble(), doc.RootElement.GetProperty("downbeat").GetDouble());
    }

    /// <summary>Where a time falls among a grid's beats: 0 on a beat, 0.5 on a half beat, -1 elsewhere (2 ms either way).</summary>
    private static double BeatPlace(double t, (double Beat, double Downbeat) grid)
    {
        double halves = (t - grid.Downbeat) / (grid.Beat / 2);
        double nearest = Math.Round(halves);
        if (Math.Abs(halves - nearest) * grid.Beat / 2 > 0.002)
            return -1;
        return Math.Abs(nearest % 2) == 1 ? 0.5 : 0;
    }

    /// <summary>
    /// A week whose interval is whole beats puts every note on a beat; one of whole and half beats alternates
    /// beat and half beat, starting on a beat; no week has off-beats only.
    /// </summary>
    private static void AssertOnBeats(IReadOnlyList<double> places, double intervalInBeats, string what)
    {
        string seen = what + ": " + string.Join(" ", places.Select(p => p < 0 ? "off" : p == 0 ? "beat" : "half"));
        Assert.DoesNotContain(-1.0, places);
        bool whole = Math.Abs(intervalInBeats - Math.Round(intervalInBeats)) < 1e-3;
        for (int k = 0; k < places.Count; k++)
            Assert.True(places[k] == (whole || k % 2 == 0 ? 0 : 0.5), seen);
    }

    [Fact]
    public void In_the_data_every_weeks_notes_land_on_the_beats_of_every_song_wherever_its_interval_allows()
    {
        var (weeks, below, above) = SceneWeeks();
        var songs = Directory.GetDirectories(Path.Combine(ShippedGame.Resources, "songs")).Select(Path.GetFileName).ToList();
        Assert.NotEmpty(songs);
        foreach (var song in songs)
        {
            var grid = Grid(song!);
            for (int week = 0; week < weeks.Count; week++)
            {
                var (maxNote, interval, duration) = weeks[week];
                // The note rises from its spawn `below` under the marker to the border `above` it at an even pace.
                double toMarker = duration * below / (below + above);
                var places = Enumerable.Range(0, 3 * maxNote).Select(k => BeatPlace(k * (double)interval + toMarker, grid)).ToList();
                AssertOnBeats(places, interval / grid.Beat, $"{song}, week {week} (a note every {interval} s, {toMarker:0.000} s to the marker)");
            }
        }
        // Still faster week by week: a shorter travel each week, and never a longer interval.
        Assert.All(weeks.Zip(weeks.Skip(1)), p => Assert.True(p.Second.Duration < p.First.Duration && p.Second.Interval <= p.First.Interval));
    }

    /// <summary>
    /// Plays free play of <paramref name="song"/> at the speed of week <paramref name="speed"/>, passing each
    /// note as it reaches its marker, and answers the first <paramref name="count"/> arrivals on the week's
    /// time line (which the song's position follows) with the travel to the marker.
    /// </summary>
    public static (List<double> Arrivals, double ToMarker) FreePlayArrivals(ShippedGame g, string song, int speed, int count)
    {
        foreach (var old in g.LiveNotes().ToList())
            SceneObject.Destroy(old.Object);
        g.Game.ChooseFreePlay(song, speed);
        g.Ui.OnClick_Start();
        g.Ui.OnClick_TapToPlay();
        float spawnY = g.Game.noteParent!.Transform.Position.Y, borderY = g.Game.borderTop!.Transform.Position.Y;
        float markerY = g.Game.checkUp!.Transform.Position.Y;
        double toMarker = g.Game.CurrentWeek.durationNote * (markerY - spawnY) / (borderY - spawnY);
        var arrivals = new List<double>();
        for (int frame = 0; arrivals.Count < count; frame++)
        {
            Assert.True(frame < 60 * 60 && g.Game.gameState == GameState.PLAYING, $"{song} at speed {speed}: {arrivals.Count} arrivals");
            g.Step();
            foreach (var note in g.LiveNotes().ToList())
            {
                if (note.Transform.Position.Y < markerY)
                    continue;
                arrivals.Add(g.Game.Clock.Now - note.SecondsFrom(markerY));
                switch (note.typeNote)
                {
                    case TypeNote.Left: g.Game.RaycastLeft(); break;
                    case TypeNote.Up: g.Game.RaycastUp(); break;
                    case TypeNote.Down: g.Game.RaycastDown(); break;
                    default: g.Game.RaycastRight(); break;
                }
            }
        }
        return (arrivals, toMarker);
    }

    [Fact]
    public void Free_play_of_every_song_folder_and_a_dropped_in_100_bpm_song_keeps_to_the_songs_beats_from_its_downbeat()
    {
        // A player's song at 100 bpm whose first downbeat comes 6.3 s in, and one with its beats 0.3 s off the start.
        var dropped = new Dictionary<string, string> { ["Dropped100"] = """{"tempo": 100, "downbeat": 6.3}""", ["Dropped100Early"] = """{"tempo": 100, "downbeat": 0.3}""" };
        string resources = "";
        using var g = new ShippedGame(addResources: folder =>
        {
            resources = folder;
            foreach (var (name, info) in dropped)
            {
                var dir = Directory.CreateDirectory(Path.Combine(folder, "songs", name)).FullName;
                File.Copy(Path.Combine(folder, "songs", "LanternDrift", "Inst.qoa"), Path.Combine(dir, "Inst.qoa"));
                File.WriteAllText(Path.Combine(dir, "song.json"), info);
            }
        });
        var songs = Directory.GetDirectories(Path.Combine(resources, "songs")).Select(d => Path.GetFileName(d)!).Order().ToList();
        Assert.Equal(5, songs.Count);
        var weeks = g.Game.listWeeks;
        var report = new List<string>();
        foreach (var song in songs)
        {
            var grid = Grid(song, resources);
            for (int speed = 0; speed < weeks.Count; speed++)
            {
                var (arrivals, toMarker) = FreePlayArrivals(g, song, speed, 8);
                double interval = g.Game.CurrentWeek.timeNextNote;
                string what = $"{song} at the speed of week {speed}: a note every {interval:0.000} s, {toMarker:0.000} s to the marker, arrivals {string.Join(" ", arrivals.Select(a => a.ToString("0.000")))}";
                report.Add(what);
                // Near the week's speed: within half a beat of its interval, and of its travel to the marker.
                double weekToMarker = weeks[speed].durationNote * g.Game.spawnBelowMarker / (g.Game.spawnBelowMarker + g.Game.borderAboveMarker);
                Assert.True(Math.Abs(interval - weeks[speed].timeNextNote) <= grid.Beat / 2 + 1e-4, what);
                Assert.True(Math.Abs(toMarker - weekToMarker) <= grid.Beat / 2 + 1e-4, what);
                // Whole beats of the song's tempo, or half beats where the week asks for more than a note a beat.
                double beats = interval / grid.Beat;
                Assert.True(Math.Abs(beats * 2 - Math.Round(beats * 2)) < 1e-3 && (beats >= 1 || weeks[speed].timeNextNote < grid.Beat), what);
                Assert.True(Math.Abs(toMarker / grid.Beat - Math.Round(toMarker / grid.Beat)) < 1e-3, what);
                Assert.All(arrivals.Zip(arrivals.Skip(1)), p => Assert.InRange(p.Second - p.First, interval - 2e-3, interval + 2e-3));
                AssertOnBeats(arrivals.Select(a => BeatPlace(a, grid)).ToList(), beats, what);
                // The first note reaches its marker on the downbeat, or, where it cannot travel there in time,
                // on the first beat after it that it can reach.
                if (grid.Downbeat >= toMarker)
                    Assert.True(Math.Abs(arrivals[0] - grid.Downbeat) < 2e-3, what);
                else
                    Assert.InRange(arrivals[0] - toMarker, -2e-3, grid.Beat);
            }
        }
    }

    /// <summary>
    /// Plays a whole week, passing each note in the frame it reaches its marker, and answers for each
    /// note how long after its due arrival (k intervals plus the travel to the marker, on the song's
    /// time line) that frame came.
    /// </summary>
    /// <remarks>With <paramref name="resizeAfterSecondNote"/> the window takes that size once two notes have
    /// arrived, with others on their way; every live note must then be on its lane's x in every frame.</remarks>
    public static List<(double Due, double Late)> ArrivalLateness(ShippedGame g, int week, float stallAfterThirdNote = 0, (int Width, int Height)? resizeAfterSecondNote = null, float songHoldAfterThirdNote = 0)
    {
        g.PlayWeek(week);
        var w = g.Game.listWeeks[week];
        float markerY = g.Game.checkUp!.Transform.Position.Y;
        float spawnY = g.Game.noteParent!.Transform.Position.Y;
        float borderY = g.Game.borderTop!.Transform.Position.Y;
        double toMarker = w.durationNote * (markerY - spawnY) / (borderY - spawnY);
        var song = g.Game.beatsAudioSource!;
        var lateness = new List<(double Due, double Late)>();
        double loops = 0, lastPosition = 0;
        while (g.Game.gameState == GameState.PLAYING)
        {
            if (songHoldAfterThirdNote > 0 && lateness.Count == 3)
            {
                // The sound device stops mixing for a moment, shorter than a resync.
                g.Audio.StartingFor = songHoldAfterThirdNote;
                songHoldAfterThirdNote = 0;
            }
            if (stallAfterThirdNote > 0 && lateness.Count == 3)
            {
                // One frame that took far longer than the engine lets a frame's delta be.
                g.Engine.Step(stallAfterThirdNote);
                stallAfterThirdNote = 0;
            }
            else
                g.Step();
            if (resizeAfterSecondNote is { } size && lateness.Count == 2)
            {
                Assert.NotEmpty(g.LiveNotes());
                g.Engine.Screen.Resize(size.Width, size.Height);
                resizeAfterSecondNote = null;
            }
            markerY = g.Game.checkUp.Transform.Position.Y;
            foreach (var note in g.LiveNotes())
                Assert.Equal(g.MarkerOf(note.typeNote).Transform.Position.X, note.Transform.Position.X);
            Assert.True(lateness.Count <= w.maxNote, "more notes arrived than the week needs");
            Assert.Equal(0, g.Game.NotesMiss);
            double position = song.time;
            if (position < lastPosition)
                loops += song.clip!.Length;
            lastPosition = position;
            foreach (var note in g.LiveNotes().ToList())
            {
                if (note.Transform.Position.Y < markerY)
                    continue;
                double due = lateness.Count * (double)w.timeNextNote + toMarker;
                lateness.Add((due, loops + position - due));
                switch (note.typeNote)
                {
                    case TypeNote.Left: g.Game.RaycastLeft(); break;
                    case TypeNote.Up: g.Game.RaycastUp(); break;
                    case TypeNote.Down: g.Game.RaycastDown(); break;
                    default: g.Game.RaycastRight(); break;
                }
                Assert.False(note.InPlay, "the note on its marker was not passed");
            }
        }
        Assert.Equal(w.maxNote, lateness.Count);
        return lateness;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void In_the_running_game_each_arrival_lands_within_one_frame_of_its_beat_over_a_whole_week_without_drift(int fps)
    {
        // Frames of a real window come a little early or late; a quarter of a frame either way.
        using var g = new ShippedGame(frame: 1f / fps, jitter: 0.25f);
        foreach (int week in new[] { 0, g.Game.listWeeks.Count - 1 })
        {
            var lateness = ArrivalLateness(g, week);
            var report = $"{fps} fps, week {week}, ms late: " + string.Join(" ", lateness.Select(l => (l.Late * 1000).ToString("0.0")));
            // The frame that shows a note on its marker is never early and at most one frame late, the last
            // note as the first (give or take the float rounding of an arrival that falls on a frame).
            Assert.All(lateness, l => Assert.True(l.Late >= -1e-3 && l.Late <= 1.25 / fps + 1e-3, report));
            var grid = Grid(g.Game.beatsAudioSource!.clip!.AssetPath!.Split('/')[1]);
            Assert.All(lateness, l => Assert.True(BeatPlace(l.Due, grid) >= 0, report));
        }

        // A stalled frame moves no beat: the notes after it keep their schedule on the song's time line
        // (within a frame either way: the song's position is read a frame late); only a note due during
        // the stall is shown at its end.
        var afterStall = ArrivalLateness(g, 1, stallAfterThirdNote: 0.6f);
        var stalled = $"{fps} fps, week 1 with a 0.6 s frame, ms late: " + string.Join(" ", afterStall.Select(l => (l.Late * 1000).ToString("0.0")));
        Assert.True(afterStall.Count(l => Math.Abs(l.Late) > 1.25 / fps + 1e-3) <= 1, stalled);
    }

    [Fact]
    public void A_week_whose_song_is_slow_to_begin_waits_for_it_and_lands_every_note_on_its_beat()
    {
        // The first week after a launch: the sound device mixes nothing for its first second and a half.
        using var g = new ShippedGame();
        g.Audio.StartingFor = 1.5f;
        var lateness = ArrivalLateness(g, 0);
        var report = "ms late: " + string.Join(" ", lateness.Select(l => (l.Late * 1000).ToString("0.0")));
        Assert.All(lateness, l => Assert.True(l.Late >= -1e-3 && l.Late <= 1.25 * g.Frame + 1e-3, report));

        // A song held back mid-week by less than a resync draws the notes back onto its beats within seconds.
        var held = ArrivalLateness(g, 2, songHoldAfterThirdNote: 0.05f);
        var heldReport = "after a 50 ms hold, ms late: " + string.Join(" ", held.Select(l => (l.Late * 1000).ToString("0.0")));
        Assert.All(held.Skip(8), l => Assert.True(l.Late >= -1e-3 && l.Late <= 1.25 * g.Frame + 1e-3, heldReport));
    }

    [Theory]
    [InlineData(480, 960, 1280, 720)]
    [InlineData(1280, 720, 480, 960)]
    public void Notes_on_their_way_through_a_resize_keep_to_their_lane_and_their_beat(int width, int height, int toWidth, int toHeight)
    {
        using var g = new ShippedGame(width, height);
        var before = (g.Game.checkLeft!.Transform.Position, g.Game.checkUp!.Transform.Position);
        foreach (int week in new[] { 0, g.Game.listWeeks.Count - 1 })
        {
            var lateness = ArrivalLateness(g, week, resizeAfterSecondNote: week == 0 ? (toWidth, toHeight) : (width, height));
            var report = $"{width}x{height} and {toWidth}x{toHeight}, week {week}, ms late: " + string.Join(" ", lateness.Select(l => (l.Late * 1000).ToString("0.0")));
            Assert.All(lateness, l => Assert.True(l.Late >= -1e-3 && l.Late <= 1.25 * g.Frame + 1e-3, report));
            if (week == 0)
                Assert.NotEqual(before, (g.Game.checkLeft.Transform.Position, g.Game.checkUp.Transform.Position));
        }
    }
}
