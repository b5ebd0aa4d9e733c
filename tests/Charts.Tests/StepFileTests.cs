namespace Tunara.Charts.Tests;

public class StepFileTests
{
    // Beat 0 at 100 ms; 500 ms a beat to beat 4, then 250. A stop of 500 ms after beat 2's notes, a delay
    // of 250 ms before beat 3's; beats 6 to 7 warped over, with a 100 ms stop on 6.5; beat 9 fake.
    private const string Timed = """
        #TITLE:Timing;
        #MUSIC:song.ogg;
        #OFFSET:-0.100;
        #BPMS:0.000=120.000,
        4.000=240.000;
        #STOPS:2.000=0.500,6.500=0.100;
        #DELAYS:3.000=0.250;
        #WARPS:6.000=1.000;
        #FAKES:9.000=1.000;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Hard;
        #METER:9;
        #NOTES:
        1000
        0000
        0000
        0000
        0100
        0000
        0010
        0000
        ,
        2000
        0000
        3000
        0000
        0001
        0001
        0000
        0000
        ,
        1000
        0000
        0100
        0000
        M010
        0000
        0000
        0000
        ;
        """;

    [Fact]
    public void StopsDelaysWarpsAndFakesPlaceNotesWhereTheyTakeTheirTime()
    {
        var chart = Assert.Single(ChartAssert.Parse("t.ssc", Timed, "song.ogg").Charts);
        ChartAssert.Notes(chart,
            "100.000 Left tap",       // beat 0
            "1100.000 Down tap",      // beat 2: before its stop
            "2350.000 Up tap",        // beat 3: 1100 + 500 stop + 500 + 250 delay
            "2850.000 Left hold 3100.000", // beats 4 to 5 at 250 ms a beat
            "3350.000 Right tap",     // beat 6.5: inside the warp, but a stop stands on it
            "3700.000 Left tap",      // beat 8: 3350 + 100 stop + warp to 7 + 250
            "4200.000 Up tap");       // beat 10 (beat 9 is fake, beat 6 warped)
        Assert.Equal(3, chart.LeftOut); // the warped note, the fake and the mine
        Assert.Equal(("Hard", 9, "song.ogg", 1), (chart.Name, chart.Level, chart.AudioFile, chart.HoldCount));
        Assert.Equal(120, chart.Tempo.MinBpm);
        Assert.Equal(240, chart.Tempo.MaxBpm);
        Assert.Equal(100, chart.Tempo.FirstBeatMs);
        Assert.Equal(2350, chart.Tempo.MsAt(3));
        Assert.Equal(2, chart.Tempo.BeatAt(1300)); // during the stop
        Assert.Equal(2.5, chart.Tempo.BeatAt(1850), 9);
        Assert.Equal(4200, chart.LengthMs);
    }

    [Fact]
    public void NegativeTempoAndNegativeStopOfAnSmFileAreWarps()
    {
        // 120 bpm from 0 ms; beat 4 to 5 runs back 500 ms, which the tempo after wins back by beat 6;
        // the stop of -0.5 s on beat 8 skips the beat to 9.
        var sm = """
            #OFFSET:0;
            #BPMS:0=120,4=-120,5=120;
            #STOPS:8=-0.5;
            #NOTES:
                 dance-single:
                 :
                 Medium:
                 5:
                 0,0,0,0,0:
            0000
            ,
            1000
            0100
            0010
            0001
            ,
            1000
            1000
            0100
            0100
            ;
            """;
        var chart = Assert.Single(ChartAssert.Parse("n.sm", sm).Charts);
        ChartAssert.Notes(chart,
            "2000.000 Up tap",    // beat 6
            "2500.000 Right tap", // beat 7
            "3000.000 Left tap",  // beat 9, where beat 8 was: its own note is skipped
            "3500.000 Down tap",
            "4000.000 Down tap");
        Assert.Equal(3, chart.LeftOut);
        Assert.Equal("Medium", chart.Name);
    }

    [Fact]
    public void TagsSpanLinesSkipCommentsAndEndAtTheNextTagWhenTheirSemicolonIsLost()
    {
        var sm = "\uFEFF// a comment line with #BPMS:0=60; in it\r\n" +
                 "#OFFSET:-1 // beat 0 one second in\r\n" +
                 "#BPMS:0=60\r\n" +       // lost its ';'
                 "   #MUSIC:missing.ogg;\r\n" +
                 "#NOTES:dance-single::Hard:7::\r\n" +
                 "0000\r\n0000 // four rows\r\n\r\n1001\r\n0000\r\n;\r\n";
        var chart = Assert.Single(ChartAssert.Parse("c.sm", sm, "only.ogg").Charts);
        // Beat 2 at 60 bpm, one second in: 3000 ms; the audio named is missing, the folder's only one stands in.
        ChartAssert.Notes(chart, "3000.000 Left tap", "3000.000 Right tap");
        Assert.Equal("only.ogg", chart.AudioFile);
    }
}
