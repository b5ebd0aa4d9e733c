/*
 * Checks how free play builds its song list from the data folder: which charts are offered, which
 * files are refused with a reason, when the folder is read, and how paging and odd names behave.
 * Each test writes song folders, starts a GameWorld on them, opens the screen with a "FreePlay"
 * click and reads the menu's Entries, rows and labels. Files for the first view must exist before
 * the world loads its scene, so they are written in the beforeLoad callback or in a folder handed
 * to the constructor. The Chart text supplies one playable chart and one refused one.
 */
using Tunara.Platform;
using Tunara.Testing;

namespace Game.Tests;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other; the tests here
/// depend on static state such as Application.DataFolder.
/// </summary>
[Collection(GameStatics.Name)]
public class SongListTests
{
    /// <summary>
    /// The dance-single chart has three taps and one hold (2 opens it, 3 closes it), which count as
    /// 4 notes and 1 hold. Its four rows fill one measure at 120 bpm, so they lie 0.5 s apart. The
    /// five-column pump-single chart is there to be refused.
    /// </summary>
    private const string Chart = """
        #MUSIC:track.wav;
        #OFFSET:0;
        #BPMS:0=120;
        #NOTES: dance-single: : Hard: 7: 0,0,0,0,0:
        1000
        0100
        2000
        3001
        ;
        #NOTES: pump-single: : Crazy: 9: 0,0,0,0,0:
        10000
        ;
        """;

    private static FreePlayMenu Menu(GameWorld w) => w.Object<FreePlayMenu>("Score");

    [Fact]
    public void The_list_takes_songs_from_the_data_folder_with_each_chart_and_shows_what_was_refused_and_why()
    {
        using var w = new GameWorld(beforeLoad: _ =>
        {
            var data = Path.Combine(Application.DataFolder, "songs");
            var dir = Path.Combine(data, "Dropped");
            TestFiles.Wav(Path.Combine(dir, "track.wav"), 8000 * 3, rate: 8000);
            File.WriteAllText(Path.Combine(dir, "a.sm"), Chart);
            File.WriteAllText(Path.Combine(dir, "b.osu"), "osu file format v14\n[General]\nMode: 1\n");
            TestFiles.Wav(Path.Combine(data, "outside.wav"), 8000, rate: 8000);
            TestFiles.Wav(Path.Combine(data, "Climbs", "one.wav"), 8000, rate: 8000);
            TestFiles.Wav(Path.Combine(data, "Climbs", "two.wav"), 8000, rate: 8000);
            // The named sound exists but one folder up, and Climbs has two sounds of its own, so
            // the refusal also shows that neither is put in its place.
            File.WriteAllText(Path.Combine(data, "Climbs", "c.sm"), Chart.Replace("#MUSIC:track.wav;", "#MUSIC:../outside.wav;"));
            // A player's folder named as a shipped song cannot be told from it by bests and replays.
            TestFiles.Wav(Path.Combine(data, "LanternDrift", "Inst.wav"), 800, rate: 8000);
        });
        w.Click("FreePlay");
        var entries = Menu(w).Entries;
        var dropped = entries.Where(e => e.Song.Name == "Dropped").ToList();
        Assert.True(dropped[0].Song.FromData);
        // Assert.Single demands exactly one playable chart, so neither pump-single nor b.osu may
        // yield a second.
        var chart = Assert.Single(dropped, e => e.Chart is not null).Chart!;
        Assert.Equal("Hard 7 · 4 notes, 1 holds · 0:02 · 120 bpm", SongLibrary.Facts(chart));
        Assert.Contains(dropped, e => e.Refusal is { } r && r.StartsWith("b.osu:", StringComparison.Ordinal));
        Assert.Contains(dropped, e => e.Refusal is { } r && r.StartsWith("a.sm:", StringComparison.Ordinal) && r.Contains("pump-single"));
        // A chart whose sound lies outside its folder is not played from there.
        Assert.Contains(entries, e => e.Song.Name == "Climbs" && e.Refusal is { } r && r.Contains("chart 'Hard' has no sound file of this folder to play"));
        Assert.DoesNotContain(entries, e => e.Song.Name == "Climbs" && e.Refusal is null);
        Assert.Contains(entries, e => e.Song.Name == "LanternDrift" && e.Refusal is { } r && r.Contains("shipped song"));
        // The shipped song stays playable exactly once; the folder of the same name adds only a
        // refused entry.
        Assert.Single(entries, e => e.Song.Name == "LanternDrift" && e.Refusal is null);

        // A refused row shows why and plays nothing.
        int refusedRow = entries.ToList().FindIndex(e => e.Refusal is not null);
        // Entries run on across pages, so the quotient is the number of page turns and the
        // remainder the row. With 8 rows a page, entry 10 would take one click and be row 2.
        for (int i = 0; i < refusedRow / Menu(w).rows.Count; i++)
            w.Click("NextPage");
        var row = Menu(w).rows[refusedRow % Menu(w).rows.Count];
        Assert.False(row.interactable);
        Assert.StartsWith("refused: ", row.Object.Transform.Children[1].Object.GetComponent<TextLabel>()!.text);
        // Pick is called directly, past the disabled button, so the menu itself has to turn a
        // refused row down and stay open.
        Menu(w).Pick(refusedRow % Menu(w).rows.Count);
        Assert.True(w.Find("FreePlayScreen").ActiveInHierarchy);
    }

    [Fact]
    public void Free_play_lists_the_folder_as_it_is_when_opened_in_the_first_frames_after_a_launch_or_after_the_read_ahead()
    {
        // Both worlds below share this folder, so each one acts as a new launch over the same
        // songs.
        var data = Directory.CreateTempSubdirectory("tunara-song-drops-").FullName;
        try
        {
            void Drop(string name, string difficulty)
            {
                var dir = Path.Combine(data, "songs", name);
                TestFiles.Wav(Path.Combine(dir, "track.wav"), 8000 * 3, rate: 8000);
                // Dropping the same name again overwrites a.sm, which replaces the chart's
                // difficulty. The pump-single chart is rated 9 and is left as it was.
                File.WriteAllText(Path.Combine(dir, "a.sm"), Chart.Replace("Hard: 7", difficulty + ": 7"));
            }
            static string[] Charts(GameWorld w) =>
                [.. Menu(w).Entries.Where(e => e.Chart is not null && e.Song.FromData).Select(e => e.Song.Name + " " + e.Chart!.Id)];

            Drop("First", "Hard");
            using (var w = new GameWorld(dataFolder: data))
            {
                // Opened in the scene's second frame, before its songs are read ahead.
                w.Click("FreePlay");
                Assert.Equal(["First Hard"], Charts(w));
            }
            Drop("Second", "Easy");
            using (var w = new GameWorld(dataFolder: data))
            {
                // Steps beyond the read-ahead frame, so the drops that follow come too late for it
                // and can only show up if opening the menu looks at the folder again.
                w.Step(FreePlayMenu.ReadAheadFrame + 2);
                // After the read-ahead: a song dropped and a chart changed since are listed as they are now.
                Drop("Third", "Medium");
                Drop("First", "Challenge");
                w.Click("FreePlay");
                Assert.Equal(["First Challenge", "Second Easy", "Third Medium"], Charts(w));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Every_song_is_reached_page_by_page_past_two_hundred_and_a_name_never_splits_a_log_line()
    {
        using var w = new GameWorld(beforeLoad: _ =>
        {
            var data = Path.Combine(Application.DataFolder, "songs");
            for (int i = 0; i < 230; i++)
                TestFiles.Wav(Path.Combine(data, $"S{i:000}", "Inst.wav"), 80, rate: 8000);
            // Needs a file system that allows a line break in a folder name. The name also sorts
            // after S000 to S229, which makes it the last entry.
            TestFiles.Wav(Path.Combine(data, "Two\nLines", "Inst.wav"), 80, rate: 8000);
        });
        w.Click("FreePlay");
        var menu = Menu(w);
        // The 231 are the 230 numbered folders and the two-line one; the other 2 entries do not
        // come from this folder.
        Assert.Equal(2 + 231, menu.Entries.Count);
        int rows = menu.rows.Count;
        int last = menu.Entries.Count - 1;
        for (int i = 0; i < last / rows; i++)
            w.Click("NextPage");
        Assert.Equal(last / rows, menu.Page);
        var label = menu.rows[last % rows].Object.Transform.Children[0].Object.GetComponent<TextLabel>()!;
        // The label numbers rows from 1 within the page and shows the line break as the four
        // characters \x0A.
        Assert.Equal($"{last % rows + 1}  Two\\x0ALines", label.text);
        // Its row plays it; the log quotes its name on one line.
        menu.Pick(last % rows);
        // The song keeps its real name, line break included; only the label and the log escape it.
        Assert.Equal("Two\nLines", w.Game.FreePlaySong);
        w.Click("TapToPlay");
        // Enough misses to end the run, which writes the log line checked below.
        for (int i = 0; i < GameControllerTunara.MaxNotesMiss; i++)
            w.Game.Miss(TypeNote.Left);
        w.Step();
        Assert.Contains(w.Log.Messages, l => l.StartsWith("Run over (Two\\x0ALines", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Messages, l => l.Contains("Two\nLines", StringComparison.Ordinal));
    }
}
