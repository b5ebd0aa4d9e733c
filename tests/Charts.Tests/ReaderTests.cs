/*
 * Checks the chart reader across step files (.sm, .ssc) and beatmaps (.osu): what it reads, what
 * it refuses and how it words the refusal. Tests of folders, audio and links go through
 * ChartReader.Read on real files, while the others hand text or bytes to ChartReader.Parse, often
 * by way of ChartAssert. Two kinds of failure are kept apart: a fault of the whole file throws
 * ChartFormatException, whereas a fault inside one step chart only adds a line to Skipped.
 * Messages start with the file name and a line number, so the line breaks in the test strings are
 * part of what is tested.
 */
using System.Text;
using Tunara.Fuzzing;

namespace Tunara.Charts.Tests;

public class ReaderTests
{
    /// <summary>
    /// Resolved from the folder of the test program and not the current directory, so the tests
    /// find it wherever they are started. The fixture folder must be copied to the build output.
    /// </summary>
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "fixture");

    [Fact]
    public void AChartFileIsReadFromItsFolderWithItsAudioAndTheChartsItSkipped()
    {
        var file = ChartReader.Read(Path.Combine(Fixture, "Drift", "drift.ssc"));
        var chart = Assert.Single(file.Charts);
        // 400 ms a beat from 12 ms: beat 0, beat 2, a hold over beats 4 to 7.
        ChartAssert.Notes(chart,
            "12.000 Left tap", "12.000 Right tap",
            "812.000 Up tap", "812.000 Down tap",
            "1612.000 Left hold 2812.000");
        // The audio name is expected in the spelling of the file on disk, DRIFT.OGG.
        Assert.Equal(("Medium", 4, "DRIFT.OGG", "drift.ssc"), (chart.Name, chart.Level, chart.AudioFile, chart.Source));
        Assert.Equal((12500.0, 10000.0), (chart.PreviewStartMs, chart.PreviewLengthMs));
        // The length runs to the end of the last hold, 12 + 7 * 400 = 2812, not to its start at
        // 1612.
        Assert.Equal(2812, chart.LengthMs);
        var skipped = Assert.Single(file.Skipped);
        Assert.Contains("chart 'Hard' skipped: type pump-single", skipped);
    }

    [Fact]
    public void ABeatmapBesideTheStepFileReadsToTheSameNotes()
    {
        // The same five notes by hand in milliseconds, the lead-in moving none of them.
        var chart = Assert.Single(ChartReader.Read(Path.Combine(Fixture, "Drift", "drift (Four).osu")).Charts);
        var steps = ChartReader.Read(Path.Combine(Fixture, "Drift", "drift.ssc")).Charts[0];
        // Comparing the printed lines compares start, lane, kind and hold end to three decimals,
        // so differences below that from beat arithmetic do not matter.
        Assert.Equal(ChartAssert.Lines(steps), ChartAssert.Lines(chart));
        Assert.Equal(("Four", 6, "DRIFT.OGG", 12500.0), (chart.Name, chart.Level, chart.AudioFile, chart.PreviewStartMs));
        // 60000 / 400 ms a beat gives 150 bpm.
        Assert.Equal(150, chart.Tempo.MaxBpm);
    }

    /// <summary>
    /// The rows cover these rules: a missing title or artist gives an empty string, TitleUnicode
    /// wins over Title when both are there, and a run of blanks, line ends and control characters
    /// shrinks to one space, with none left at the ends.
    /// </summary>
    [Theory]
    [InlineData("a.sm", "#TITLE:Night Bus;#ARTIST:Quill;#BPMS:0=120;#NOTES:dance-single::Easy:1::1000;", "Night Bus", "Quill")]
    [InlineData("a.sm", "#BPMS:0=120;#NOTES:dance-single::Easy:1::1000;", "", "")]
    [InlineData("a.sm", "#TITLE:  Two\u0007\r\n  lines  ;#BPMS:0=120;#NOTES:dance-single::Easy:1::1000;", "Two lines", "")]
    [InlineData("k.osu", "osu file format v14\n[General]\nMode: 3\n[Metadata]\nTitle:Plain\nTitleUnicode:Kaf\u00e9\nArtist:Quill\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500,4,1,0,100,1,0\n[HitObjects]\n64,192,750,1,0,0:0:0:0:\n", "Kaf\u00e9", "Quill")]
    [InlineData("k.osu", "osu file format v14\n[General]\nMode: 3\n[Metadata]\nTitle:Plain\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500,4,1,0,100,1,0\n[HitObjects]\n64,192,750,1,0,0:0:0:0:\n", "Plain", "")]
    public void TheSongsTitleAndArtistAreReadForTheScreenWithoutControlCharacters(string file, string text, string title, string artist)
    {
        var chart = Assert.Single(ChartAssert.Parse(file, System.Text.RegularExpressions.Regex.Unescape(text)).Charts);
        Assert.Equal((title, artist), (chart.Title, chart.Artist));
    }

    [Fact]
    public void ALongTitleIsClippedForTheScreen()
    {
        var chart = Assert.Single(ChartAssert.Parse("a.sm", $"#TITLE:{new string('x', 5000)};#BPMS:0=120;#NOTES:dance-single::Easy:1::1000;").Charts);
        // The first 60 characters stay and the ellipsis is added after them, so the clipped title
        // is 61 characters long.
        Assert.Equal(new string('x', 60) + "…", chart.Title);
    }

    [Fact]
    public void TheAudioNamedMustBeAFileOfTheFolder()
    {
        var sm = "#MUSIC:../other/song.ogg;#BPMS:0=120;#NOTES:dance-single::Easy:1::1000;";
        // The folder does hold a song.ogg, but the path with ../ is not cut down to its last part
        // to match it. With two audio files there is no single one to fall back on, so the name
        // stays empty.
        Assert.Equal("", Assert.Single(ChartAssert.Parse("a.sm", sm, "song.ogg", "b.ogg").Charts).AudioFile);
        // With b.ogg as the folder's only audio file, it is taken in place of the name that could
        // not be matched.
        Assert.Equal("b.ogg", Assert.Single(ChartAssert.Parse("a.sm", sm, "b.ogg").Charts).AudioFile);
    }

    [Fact]
    public void ByteOrderMarksLineEndsStrayBytesAndUtf16DoNotChangeWhatIsRead()
    {
        var osu = "osu file format v14\n\n[General]\nAudioFilename: a.mp3\nMode: 3\n[Metadata]\nVersion:Caf\u00e9\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500,4,1,0,100,1,0\n[HitObjects]\n448,192,750,1,0,0:0:0:0:\n";
        var sm = "#TITLE:Caf\u00e9;\n#BPMS:0=120;\n#NOTES:dance-single::Hard:1::\n0000\n0001\n;\n";
        foreach (var (name, text) in new[] { ("k.osu", osu), ("s.sm", sm) })
        {
            var plain = Encoding.UTF8.GetBytes(text);
            var crlf = Encoding.UTF8.GetBytes(text.Replace("\n", "\r\n"));
            var cr = Encoding.UTF8.GetBytes(text.Replace("\n", "\r"));
            // Built on the \r\n variant, so the mark and the line ends are tested together.
            var bom = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(crlf).ToArray();
            // A title saved in another code page: a lone byte that is not UTF-8.
            var stray = Encoding.UTF8.GetBytes(text.Replace("\u00e9", "\u0001")).Select(b => b == 1 ? (byte)0xE9 : b).ToArray();
            // GetBytes writes no byte order mark, so the preamble is put in front; it is what
            // tells the two UTF-16 byte orders apart.
            var utf16 = Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray();
            var utf16Big = Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes(text)).ToArray();
            // Only notes are compared, because the stray byte cannot give the same title or chart
            // name as the é of the plain text.
            var expected = ChartAssert.Lines(ChartReader.Parse(name, plain).Charts[0]);
            foreach (var bytes in new[] { crlf, cr, bom, stray, utf16, utf16Big })
                Assert.Equal(expected, ChartAssert.Lines(ChartReader.Parse(name, bytes).Charts[0]));
        }
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { "a.sm", "#TITLE:x;\n#NOTES:dance-single::Hard:1::1000;", "a.sm:1: no #BPMS: the file gives no tempo" },
        { "a.sm", "#OFFSET:zero;\n#BPMS:0=120;", "a.sm:1: #OFFSET: 'zero' is not a number" },
        { "a.sm", "#BPMS:0=120,\n4=0;", "a.sm:2: a tempo of 0 bpm cannot be played" },
        { "a.sm", "#BPMS:0=120,\n\n  4:130;", "a.sm:3: #BPMS: '4:130' is not beat=value" },
        { "a.sm", "#BPMS:0=1e-300;", "a.sm:1: a tempo of 1E-300 bpm cannot be played" },
        { "a.sm", "#BPMS:0=120;\n#STOPS:1=1e300;", "a.sm:2: a pause of 1E+300 s is longer than any song" },
        { "a.sm", "#BPMS:-1=120;", "a.sm:1: #BPMS: beat -1 is outside 0 to 1000000" },
        { "a.sm", "#BPMS:0=-120;", "a.sm:1: every tempo is negative: no beat can be played" },
        { "k.osu", "\n\nosu file format\n", "k.osu:3: not a beatmap: the first line is 'osu file format', not 'osu file format vN'" },
        { "k.osu", "", "k.osu:1: the file is empty" },
        { "k.osu", "osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,abc,4", "k.osu:7: timing point beat length 'abc' is not a number" },
        { "k.osu", "osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,0,4,1,0,100,1,0", "k.osu:7: a timing point's beat length must be from 0.001 ms to 10000000000 ms, not 0" },
        { "k.osu", "osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[HitObjects]\n1,2,3,1", "k.osu:7: no uninherited timing point gives the beat length" },
        { "k.osu", "osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500\n[HitObjects]\n64,192,100,128,0,x:0:0", "k.osu:9: hold end time 'x' is not a number" },
        { "k.osu", "osu file format v14\n[HitObjects]\n64,192", "k.osu:3: hit object '64,192' needs x,y,time,type" },
        { "b.txt", "#BPMS:0=120;", "b.txt:0: not a chart file (.sm, .ssc or .osu)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnUnusableFileIsRefusedNamingItsLine(string name, string text, string message)
    {
        var e = Assert.Throws<ChartFormatException>(() => ChartAssert.Parse(name, text));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void AChartWithAMalformedRowIsSkippedNamingTheLineAndTheOthersStay()
    {
        var sm = "#BPMS:0=120;\n#NOTES:dance-single::Easy:1::\n1000\n10000\n;\n#NOTES:dance-single::Hard:1::\n0001\n;";
        var file = ChartAssert.Parse("a.sm", sm);
        Assert.Equal("Hard", Assert.Single(file.Charts).Name);
        Assert.Equal("a.sm:4: row '10000' has 5 columns; a dance-single row has 4 (chart 'Easy' skipped)", Assert.Single(file.Skipped));
    }

    [Fact]
    public void SizeAndNoteCountHaveCaps()
    {
        // One byte over the cap. The array is all zeros and no chart either, so the text checked
        // below shows that the size was the reason for the refusal.
        var big = new byte[ChartReader.MaxFileBytes + 1];
        Assert.Contains("more than the", Assert.Throws<ChartFormatException>(() => ChartReader.Parse("a.sm", big)).Message);

        var osu = new StringBuilder("osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500\n[HitObjects]\n");
        // The bound is inclusive, which writes MaxNotes + 1 objects, the smallest number over the
        // cap.
        for (int i = 0; i <= ChartReader.MaxNotes; i++)
            osu.Append("64,192,").Append(i).Append(",1,0\n");
        var e = Assert.Throws<ChartFormatException>(() => ChartAssert.Parse("k.osu", osu.ToString()));
        Assert.Equal($"k.osu:{9 + ChartReader.MaxNotes}: more than {ChartReader.MaxNotes} notes in one chart", e.Message);

        var sm = new StringBuilder("#BPMS:0=120;\n#NOTES:dance-single::Hard:1::\n");
        // A row of 1111 is four notes, and MaxNotes / 4 + 1 rows exceed the cap even when the
        // division rounds down: a cap of 10 would give 3 rows, 12 notes.
        for (int i = 0; i <= ChartReader.MaxNotes / 4; i++)
            sm.Append("1111\n");
        // The same cap refuses a beatmap outright but only skips the chart in a step file, so this
        // parse must not throw.
        Assert.Contains($"more than {ChartReader.MaxNotes} notes in one chart", Assert.Single(ChartAssert.Parse("a.sm", sm + ";").Skipped));
    }

    [Fact]
    public void OnlyRegularFilesAreRead()
    {
        var folder = Directory.CreateTempSubdirectory("tunara-charts-").FullName;
        try
        {
            // The folder's name ends in .sm, so its extension cannot be the reason for the
            // refusal.
            var dir = Directory.CreateDirectory(Path.Combine(folder, "x.sm")).FullName;
            Assert.Equal("x.sm:0: not a regular file but folder", Assert.Throws<ChartFormatException>(() => ChartReader.Read(dir)).Message);
            Assert.Equal("y.sm:0: no such file", Assert.Throws<ChartFormatException>(() => ChartReader.Read(Path.Combine(folder, "y.sm"))).Message);
            // Windows has no /dev/zero, and creating symbolic links there can need extra rights.
            if (!OperatingSystem.IsWindows())
            {
                // This path has no chart extension, yet the message is about the kind of file, so
                // that check comes first. Reading the device to its end would never finish.
                Assert.Contains("not a regular file", Assert.Throws<ChartFormatException>(() => ChartReader.Read("/dev/zero")).Message);
                // A song folder of links (as a player may make): the chart and its audio are read through them,
                // a link to something that is not a regular file is not audio.
                var song = Directory.CreateDirectory(Path.Combine(folder, "song")).FullName;
                File.CreateSymbolicLink(Path.Combine(song, "a.ssc"), Path.Combine(Fixture, "Drift", "drift.ssc"));
                File.CreateSymbolicLink(Path.Combine(song, "track.ogg"), Path.Combine(Fixture, "Drift", "DRIFT.OGG"));
                File.CreateSymbolicLink(Path.Combine(song, "zero.wav"), "/dev/zero");
                // The name expected is that of the link, not of its target DRIFT.OGG, since the
                // audio is looked up in the folder of the chart.
                Assert.Equal("track.ogg", ChartReader.Read(Path.Combine(song, "a.ssc")).Charts[0].AudioFile);
            }
        }
        finally
        {
            // Runs after a failed assert too. Links are removed as links, so the fixture files
            // they point to stay.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void DamagedChartsAreRefusedOrReadButNeverCrashTheReader()
    {
        // One valid file for each format. The step file packs in negative tempos and pauses,
        // delays, holds, mines and other note kinds, and the beatmap has an inherited timing point
        // and a hold, so that damage reaches those branches as well.
        var seeds = new[]
        {
            ("drift.ssc", File.ReadAllBytes(Path.Combine(Fixture, "Drift", "drift.ssc"))),
            ("n.sm", Encoding.UTF8.GetBytes("#OFFSET:-0.1;#BPMS:0=120,4=-60,6=90;#STOPS:2=0.5,3=-0.25;#DELAYS:1=0.1;\n#NOTES:dance-single::Hard:9::\n1200\n0030\n4M00\n0003\n,\n3LF1\n0000\n;")),
            ("k.osu", Encoding.UTF8.GetBytes("osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500,4,1,0,100,1,0\n100,-50,4,1,0,100,0,0\n[HitObjects]\n64,192,100,1,0\n192,192,200,128,0,900:0:0:0:\n")),
        };
        // The count applies to each seed, so the loops make three times as many parses.
        int cases = Mutator.Cases(400);
        var mutator = new Mutator(24);
        foreach (var (name, bytes) in seeds)
        {
            for (int i = 0; i < cases; i++)
            {
                var damaged = mutator.Mutate(bytes);
                // Both outcomes pass, a chart or a ChartFormatException. Another exception type is
                // not caught and fails the test.
                try
                {
                    // Damaged numbers must not leak into play: a start that is NaN or infinite
                    // fails, and so does an end that is NaN or before its start. The printed note
                    // goes along as the failure message.
                    foreach (var chart in ChartReader.Parse(name, damaged).Charts)
                        Assert.All(chart.Notes, n => Assert.True(double.IsFinite(n.StartMs) && n.EndMs >= n.StartMs, ChartAssert.Line(n)));
                }
                catch (ChartFormatException e)
                {
                    // Even for damaged input the refusal must lead with the file name, as the
                    // table of faults expects.
                    Assert.StartsWith(name + ":", e.Message);
                }
            }
        }
    }
}
