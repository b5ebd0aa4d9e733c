namespace Tunara.Charts.Tests;

/// <summary>The step file's timing rules, each on a one-measure chart of quarter notes (beats 0 to 3) at 120 bpm.</summary>
public class TimingRuleTests
{
    private static Chart Quarter(string timing, string rows = "1000\n0100\n0010\n0001", string ext = "ssc")
    {
        var text = ext == "ssc"
            ? $"{timing}\n#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Hard;\n#NOTES:\n{rows}\n;\n"
            : $"{timing}\n#NOTES:dance-single::Hard:1::\n{rows}\n;\n";
        return Assert.Single(ChartAssert.Parse("t." + ext, text).Charts);
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // what the timing says, the note times of beats 0 to 3 (a dash: not played), why
        { "#OFFSET:0.25;#BPMS:0=120;", "-250 250 750 1250", "a positive offset puts beat 0 before the audio starts" },
        { "#BPMS:0=120;#STOPS:1=1;#DELAYS:1=0.5;", "0 1000 2500 3000", "on one beat: the delay, the note, then the stop" },
        { "#BPMS:0=120,1=60;#STOPS:1=0.5;", "0 500 2000 3000", "a tempo change on a stop's beat applies after the stop" },
        { "#BPMS:0=120;#WARPS:1=1;", "0 - 500 1000", "a warp skips its beats and their notes" },
        { "#BPMS:0=120;#WARPS:1=1;#STOPS:1=0.25;", "0 500 750 1250", "a stop on the warp's first beat keeps its note and its time" },
        { "#BPMS:0=120;#WARPS:1=2;#DELAYS:2=0.25;", "0 - 750 750", "a delay inside a warp keeps its note and takes its time" },
        { "#BPMS:0=120;#WARPS:1=0.5;", "0 - 750 1250", "the rest of the beat after a short warp still takes its time" },
        { "#VERSION:0.83;#BPMS:0=120;#WARPS:1=2;", "0 - - 500", "a warp's value is its length in beats" },
        { "#VERSION:0.52;#BPMS:0=120;#WARPS:1=2;", "0 - 500 1000", "the first files gave the beat a warp ends on" },
        { "#BPMS:0=120;#FAKES:1=1.5;", "0 - - 1500", "fakes leave their notes out, but not the time" },
        { "#BPMS:0=120;#STOPS:0=0.5,0=0.25;", "0 1250 1750 2250", "two stops on one beat add up" },
        { "#BPMS:0=120.000;#STOPS:2.0001=0.5;", "0 500 1000 2000", "a beat is rounded to a 48th: the stop stands on beat 2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NotesSoundWhereTheTimingPutsThem(string timing, string expected, string why)
    {
        var chart = Quarter(timing);
        var lanes = new[] { ChartLane.Left, ChartLane.Down, ChartLane.Up, ChartLane.Right };
        var times = expected.Split(' ').Select((t, beat) => (t, lane: lanes[beat])).ToList();
        var want = times.Where(x => x.t != "-").Select(x => $"{double.Parse(x.t, System.Globalization.CultureInfo.InvariantCulture):0.000} {x.lane} tap");
        Assert.True(string.Join("\n", want.OrderBy(l => double.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture))) == ChartAssert.Lines(chart), why + "\n" + ChartAssert.Lines(chart));
        Assert.Equal(times.Count(x => x.t == "-"), chart.LeftOut);
    }

    [Fact]
    public void RowsOfOddMeasuresAreRoundedToA48thOfABeat()
    {
        // Five rows a measure: the second row falls on beat 0.8, row 38.4 of 48ths, played at row 38.
        var chart = Quarter("#BPMS:0=120;", "0000\n1000\n0000\n0000\n0001");
        Assert.Equal(38 / 48.0 * 500, chart.Notes[0].StartMs, 9);
        Assert.Equal(154 / 48.0 * 500, chart.Notes[1].StartMs, 9); // beat 3.2: row 153.6
    }

    [Fact]
    public void CellsGiveTapsHoldsAndRollsAndLeaveOutMinesLiftsFakesAndKeySounds()
    {
        // Eight rows at 120 bpm: 250 ms a row.
        var chart = Quarter("#BPMS:0=120;", """
            1[2]4{x}00
            0M0F
            0300
            0LK0
            0020
            3000
            1003
            0030
            """);
        ChartAssert.Notes(chart,
            "0.000 Left tap",
            "0.000 Down hold 500.000",  // a roll plays as a hold; the key sound and attack are ignored
            "1000.000 Up hold 1750.000",
            "1500.000 Left tap");       // the tails of Left and Right before it have no head: ignored
        Assert.Equal(3, chart.LeftOut); // mine, fake, lift
        Assert.Equal(2, chart.HoldCount);
    }

    [Fact]
    public void AHeadWithoutItsTailIsDroppedAndCounted()
    {
        // Left: a head, then a tap before any tail; Right: a head that is never closed.
        var chart = Quarter("#BPMS:0=120;", "2001\n1000\n3000\n0002");
        ChartAssert.Notes(chart, "0.000 Right tap", "500.000 Left tap");
        Assert.Equal(2, chart.LeftOut);
    }

    [Fact]
    public void AChartWithTimingOfItsOwnUsesItAloneAndTheOthersTheSongs()
    {
        var text = """
            #OFFSET:-1;
            #BPMS:0=60;
            #STOPS:1=5;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Easy;
            #NOTES:
            0000
            0000
            1000
            0000
            ;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Hard;
            #BPMS:0=120;
            #NOTES:
            0000
            0000
            1000
            0000
            ;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Challenge;
            #OFFSET:0;
            #BPMS:0=240;
            #DELAYS:2=1;
            #NOTES:
            0000
            0000
            1000
            0000
            ;
            """;
        var charts = ChartAssert.Parse("s.ssc", text).Charts;
        Assert.Equal(["Easy", "Hard", "Challenge"], charts.Select(c => c.Name));
        // Beat 2: the song's 60 bpm, offset and stop; then 120 bpm with the song's offset and no stop;
        // then its own offset, tempo and delay.
        Assert.Equal([8000.0, 2000.0, 1500.0], charts.Select(c => c.Notes[0].StartMs));
    }
}
