/*
 * Checks replay headers by writing them with ReplayFile and reading them back, and by reading
 * header text built by hand. ReadHeader returns the parsed file, or null with the reason in its
 * out argument, so the tests assert on one or the other. The last test covers
 * RunRecorder.BestFileOf, which turns a song's name into the file name of its best replay.
 */
namespace Game.Tests;

/// <summary>The replay header keeps names exactly, reads the files written before names were quoted, and names best replays apart.</summary>
public class ReplayFileTests
{
    [Theory]
    [InlineData("Lantern Drift")]
    [InlineData(" Leading space")]
    [InlineData("Doubled  space ")]
    [InlineData("quote \" and \\ backslash")]
    [InlineData("line\nbreak\tand\u0001control")]
    [InlineData("夜の歌 ☂ 𝄞")]
    [InlineData("# result weeks completed 9")]
    public void Song_and_chart_names_come_back_exactly(string name)
    {
        // The chart's name is the song's with a suffix, so a reader that swapped the two would
        // fail.
        var text = ReplayFile.Header(7, 540, 960, 0, "passes 1", song: name, speed: 3, chart: name + " (hard)");
        Assert.Equal(text.Count(c => c == '\n'), text.Split('\n').Length - 1);
        Assert.Contains("\n# size 540 960\n", text);         // width first, as the command line's WxH
        var file = ReplayFile.ReadHeader(text, out var problem);
        Assert.True(problem is null, problem);
        Assert.Equal((7, 540, 960), (file!.Seed, file.Width, file.Height));
        Assert.Equal(name, file!.FreePlaySong);
        Assert.Equal(name + " (hard)", file.FreePlayChart);
        Assert.Equal(3, file.FreePlaySpeed);
        Assert.Equal("passes 1", file.Result);
    }

    /// <summary>
    /// A bare song name has its runs of spaces collapsed and its ends trimmed, while a quoted one
    /// keeps both spaces of "A  B". A chart name has no bare form: Hard without quotes is refused.
    /// </summary>
    [Theory]
    [InlineData("# freeplay 2 Lantern Drift", "Lantern Drift", null)]
    [InlineData("# freeplay 2  Pocket   Sunrise ", "Pocket Sunrise", null)]
    [InlineData("# freeplay 4 \"A  B\"", "A  B", null)]
    [InlineData("# freeplay 4 \"unclosed", null, "free-play song")]
    [InlineData("# chart Hard", null, "chart")]
    public void Older_bare_names_read_as_before_and_a_damaged_quote_is_refused(string line, string? song, string? problem)
    {
        var text = $"# Tunara replay 1\n# seed 4\n# size 540 960\n{line}\n# result passes 0\n0 quit\n";
        var file = ReplayFile.ReadHeader(text, out var why);
        if (problem is null)
        {
            Assert.Equal(song, file!.FreePlaySong);
            Assert.Equal((4, 540, 960), (file.Seed, file.Width, file.Height));
        }
        else
        {
            Assert.Null(file);
            Assert.Contains(problem, why);
        }
    }

    [Theory]
    [InlineData(1.25, "# rate 1.25\n", 1.25)]
    [InlineData(0.75, "# rate 0.75\n", 0.75)]
    [InlineData(1.0, null, 1.0)]
    public void A_practice_rate_and_judge_are_kept_in_the_header_and_a_rate_out_of_range_reads_as_1(double rate, string? line, double back)
    {
        // A rate of 1 is the default and is not written, so a header without the line must read as
        // 1.
        var text = new ReplayFile { Seed = 1, Width = 540, Height = 960, Result = "passes 0", FreePlaySong = "S", FreePlayChart = "Hard", Rate = rate, Judge = 2 }.HeaderText();
        Assert.Equal(2, ReplayFile.ReadHeader(text, out _)!.Judge);
        if (line is null)
            Assert.DoesNotContain("# rate", text);
        else
            Assert.Contains(line, text);
        Assert.Equal(back, ReplayFile.ReadHeader(text, out _)!.Rate);
        // Any rate line is dropped first, so the 9 put in before the result is the only rate the
        // reader sees; being out of range, it reads as 1.
        var bare = string.Join("", text.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("# rate", StringComparison.Ordinal)).Select(l => l + "\n"));
        Assert.Equal(1.0, ReplayFile.ReadHeader(bare.Replace("# result", "# rate 9\n# result"), out _)!.Rate);
    }

    [Fact]
    public void Best_replays_of_different_songs_never_share_a_file()
    {
        // Names that are easily confused once made fit for a file: they differ only in a character
        // outside the allowed set, only in case, or only past the 40 characters kept. The ten hex
        // digits must tell them apart.
        string[] songs = ["A B", "A_B", "A?B", "日本", "中文", "Ab", "AB", new string('x', 200), new string('x', 201)];
        var files = songs.Select(RunRecorder.BestFileOf).ToList();
        // Compared without case, because on some file systems names differing only in case are one
        // file.
        Assert.Equal(songs.Length, files.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        foreach (var f in files)
        {
            Assert.Matches("^best-[A-Za-z0-9_-]{1,40}-[0-9a-f]{10}\\.replay$", f);
            Assert.Equal(f, Path.GetFileName(f));
        }
        // The same song must give the same name on each call, or its best replay could not be
        // found again.
        Assert.Equal(files[0], RunRecorder.BestFileOf("A B"));
        Assert.Equal("best.replay", RunRecorder.BestFileOf(null));
    }
}
