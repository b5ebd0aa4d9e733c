namespace Game.Tests;

/// <summary>
/// The player's offset moves the song against the notes: the song's position when a note reaches its
/// marker is shifted by the offset (plus the device's buffer), while the notes keep their grid and speed.
/// </summary>
[Collection(GameStatics.Name)]
public class OffsetTests
{
    private const int Fps = 240;

    [Theory]
    [InlineData(0, 0f, 0.0)]
    [InlineData(45, 0f, 0.045)]
    [InlineData(-120, 0f, -0.120)]
    [InlineData(-30, 0.03f, 0.0)]
    [InlineData(20, 0.03f, 0.05)]
    [InlineData(5000, 0f, 0.4)] // a damaged document: the offset is held to its bound
    public void The_song_is_shifted_by_the_offset_and_the_notes_keep_their_grid_and_travel(int offsetMs, float deviceBuffer, double expectedLead)
    {
        using var g = new ShippedGame(frame: 1f / Fps);
        g.Audio.OutputLatency = deviceBuffer;
        PlayerSettings.instance.offsetMs = offsetMs;
        g.PlayWeek(0);
        var w = g.Game.listWeeks[0];
        float markerY = g.Game.checkUp!.Transform.Position.Y;
        float spawnY = g.Game.noteParent!.Transform.Position.Y;
        float borderY = g.Game.borderTop!.Transform.Position.Y;
        double toMarker = w.durationNote * (markerY - spawnY) / (borderY - spawnY);
        var song = g.Game.beatsAudioSource!;
        // A note is its object and its turn: a passed note's object comes back from the pool as a later note.
        var madeAt = new Dictionary<(NoteTunara, int), double>();
        var arrivals = new List<(double SongPosition, double At, double Travel)>();
        double t = 0;
        while (g.Game.gameState == GameState.PLAYING)
        {
            foreach (var note in g.LiveNotes().ToList())
            {
                madeAt.TryAdd((note, note.Serial), t);
                if (note.Transform.Position.Y < markerY)
                    continue;
                arrivals.Add((song.time, t, t - madeAt[(note, note.Serial)]));
                switch (note.typeNote)
                {
                    case TypeNote.Left: g.Game.RaycastLeft(); break;
                    case TypeNote.Up: g.Game.RaycastUp(); break;
                    case TypeNote.Down: g.Game.RaycastDown(); break;
                    default: g.Game.RaycastRight(); break;
                }
            }
            g.Step();
            t += g.LastFrame;
            Assert.True(t < 30, "the week did not end");
        }

        Assert.Equal(w.maxNote, arrivals.Count);
        Assert.Equal(0, g.Game.NotesMiss);
        double frame = 1.0 / Fps;
        var report = $"offset {offsetMs} ms, buffer {deviceBuffer * 1000} ms: " + string.Join("; ", arrivals.Select(a => $"song {a.SongPosition:0.0000} at {a.At:0.0000} travel {a.Travel:0.0000}"));
        for (int k = 0; k < arrivals.Count; k++)
        {
            // The song stands the lead ahead of the note's beat when the note shows on its marker.
            double due = k * (double)w.timeNextNote + toMarker;
            double off = arrivals[k].SongPosition - due - expectedLead;
            Assert.True(off >= -1e-3 && off <= 1.25 * frame + 1e-3, $"note {k}: {off * 1000:0.0} ms; {report}");
            // Notes come at the week's interval and take their whole travel, whatever the offset.
            if (k > 0)
            {
                Assert.InRange(arrivals[k].At - arrivals[k - 1].At, w.timeNextNote - frame - 1e-4, w.timeNextNote + frame + 1e-4);
                Assert.InRange(arrivals[k].Travel, toMarker - frame - 1e-4, toMarker + frame + 1e-4);
            }
        }
        // A song held back (a negative lead) leaves the notes to start that far into the week at the tap.
        // (Give or take the float rounding of an arrival that falls on a frame.)
        Assert.InRange(arrivals[0].At, toMarker - Math.Max(0, -expectedLead) - frame - 1e-4, toMarker - Math.Max(0, -expectedLead) + frame + 1e-4);
    }

    [Fact]
    public void A_replay_starts_its_weeks_where_the_recorded_run_did_whatever_this_runs_lead()
    {
        var header = ReplayFile.Header(7, 540, 960, 0, "passes 1", weekStart: 0.085);
        var file = ReplayFile.ReadHeader(header, out var problem)!;
        Assert.True(problem is null, problem);
        Assert.Equal(0.085, file.WeekStart, 6);
        Assert.Equal(0, ReplayFile.ReadHeader(ReplayFile.Header(7, 540, 960, 0, "passes 1"), out _)!.WeekStart);

        using var g = new ShippedGame(frame: 1f / Fps);
        g.Game.replayWeekStart = file.WeekStart;
        PlayerSettings.instance.offsetMs = 100;
        g.PlayWeek(0);
        Assert.Equal(0.085, g.Game.Clock.StartedAt, 6);
        g.Step();
        var note = g.LiveNotes().Single();
        float spawnY = g.Game.noteParent!.Transform.Position.Y, borderY = g.Game.borderTop!.Transform.Position.Y;
        double risen = (note.Transform.Position.Y - spawnY) / (borderY - spawnY) * g.Game.listWeeks[0].durationNote;
        Assert.InRange(risen, 0.085, 0.085 + 1.5 / Fps);
    }
}
