/*
 * Runs the program with --chart-notes and checks what it leaves behind: the notes on standard
 * output, the reason for whatever it could not list on standard error, and the exit status. Each
 * test writes its own chart file into a new AppRun and opens no window.
 */
namespace Tunara.EndToEnd;

public class ChartNotesTests
{
    [Fact]
    public void ChartNotesPrintsEveryPlayableChartAndExits()
    {
        using var run = new AppRun();
        // 120 bpm, beat 0 at 60 ms; the doubles chart is skipped and said to be; an edit is named by its
        // description, whose control characters are shown and not sent to the terminal.
        var file = run.Write("song.ssc", """
            #OFFSET:-0.060;
            #BPMS:0=120;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Hard;
            #NOTES:
            1000
            0100
            0010
            2001
            ,
            3000
            ;
            #NOTEDATA:;
            #STEPSTYPE:dance-double;
            #DIFFICULTY:Hard;
            #NOTES:
            00000000
            ;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Edit;
            #DESCRIPTION:Wild<ESC>[2J;
            #NOTES:
            0000
            0000
            0000
            0001
            ;
            """.Replace("<ESC>", "\u001b"));
        Assert.True(run.Run(["--chart-notes", file], window: false) == 0, run.Report);
        // A beat lasts 500 ms at 120 bpm and the first measure has one row per beat, so its rows
        // fall at 60, 560, 1060 and 1560. The hold ends on beat 4: 60 + 4 × 500 = 2060.
        Assert.Equal("""
            chart Hard
            note 60.000 Left tap
            note 560.000 Down tap
            note 1060.000 Up tap
            note 1560.000 Left hold 2060.000
            note 1560.000 Right tap
            chart Wild\x1B[2J
            note 1560.000 Right tap

            """, run.Stdout.Replace("\r\n", "\n"));
        Assert.Contains("type dance-double", run.Stderr);
    }

    [Fact]
    public void AFileWithoutAPlayableFourLaneChartExitsWithItsReason()
    {
        using var run = new AppRun();
        var file = run.Write("five.osu", "osu file format v14\n\n[General]\nMode: 3\n\n[Difficulty]\nCircleSize:5\n");
        Assert.Equal(2, run.Run(["--chart-notes", file], window: false));
        // CircleSize stands on the seventh line of the text written above, hence the 7 in the
        // message.
        Assert.Contains($"no playable four-lane chart in {file}: five.osu:7: 5 keys", run.Stderr);
        Assert.Equal("", run.Stdout);
    }
}
