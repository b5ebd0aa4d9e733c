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
            if (!note.IsAlive())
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

    /// <summary>Seconds between two sixteenths of a song, from the song file beside its tracks, and its first downbeat.</summary>
    public static (double Step, double Downbeat) Grid(string song)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedGame.Resources, "songs", song, "song.json")));
        return (60.0 / doc.RootElement.GetProperty("tempo").GetDouble() / 4, doc.RootElement.GetProperty("downbeat").GetDouble());
    }

    private static double OffGrid(double t, (double Step, double Downbeat) grid)
    {
        double steps = (t - grid.Downbeat) / grid.Step;
        return Math.Abs(steps - Math.Round(steps)) * grid.Step;
    }

    [Fact]
    public void In_the_data_every_notes_arrival_at_its_marker_lies_within_two_milliseconds_of_each_songs_grid()
    {
        var (weeks, below, above) = SceneWeeks();
        var songs = Directory.GetDirectories(Path.Combine(ShippedGame.Resources, "songs")).Select(Path.GetFileName).ToList();
        Assert.NotEmpty(songs);
        foreach (var song in songs)
        {
            var grid = Grid(song!);
            foreach (var (maxNote, interval, duration) in weeks)
            {
                // The note rises from its spawn `below` under the marker to the border `above` it at an even pace.
                double toMarker = duration * below / (below + above);
                for (int k = 0; k < 3 * maxNote; k++)
                {
                    double arrival = k * (double)interval + toMarker;
                    Assert.True(OffGrid(arrival, grid) <= 0.002, $"{song}: note {k} of the week with interval {interval} arrives {arrival:0.0000} s, off the grid by {OffGrid(arrival, grid) * 1000:0.0} ms");
                }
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
    public static List<(double Due, double Late)> ArrivalLateness(ShippedGame g, int week, float stallAfterThirdNote = 0, (int Width, int Height)? resizeAfterSecondNote = null)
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
                Assert.False(note.IsAlive(), "the note on its marker was not passed");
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
            Assert.All(lateness, l => Assert.True(OffGrid(l.Due, grid) < 0.002, report));
        }

        // A stalled frame moves no beat: the notes after it keep their schedule on the song's time line
        // (within a frame either way: the song's position is read a frame late); only a note due during
        // the stall is shown at its end.
        var afterStall = ArrivalLateness(g, 1, stallAfterThirdNote: 0.6f);
        var stalled = $"{fps} fps, week 1 with a 0.6 s frame, ms late: " + string.Join(" ", afterStall.Select(l => (l.Late * 1000).ToString("0.0")));
        Assert.True(afterStall.Count(l => Math.Abs(l.Late) > 1.25 / fps + 1e-3) <= 1, stalled);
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
