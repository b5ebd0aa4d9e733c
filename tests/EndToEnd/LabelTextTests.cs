using System.Text;
using Tunara.Platform;
using Tunara.Platform.Desktop;

namespace EndToEnd;

/// <summary>
/// A label's text as the drawer hands it to raylib: UTF-8 lines, each ending in a 0 byte, in buffers kept
/// for the label and written again only when its characters change.
/// </summary>
public class LabelTextTests
{
    private static string[] Read(Utf8Text.LabelLines lines)
    {
        var read = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int end = Array.IndexOf(line, (byte)0);
            Assert.True(end >= 0, "a line without its 0 byte");
            Assert.All(line[end..], b => Assert.Equal(0, b));
            read[i] = Encoding.UTF8.GetString(line, 0, end);
        }
        return read;
    }

    [Theory]
    [InlineData("1,200", new[] { "1,200" })]
    [InlineData("", new[] { "" })]
    [InlineData("combo 40  ×4", new[] { "combo 40  ×4" })]
    [InlineData("score 9\r\nmean −3 ms\n\nend", new[] { "score 9", "mean −3 ms", "", "end" })]
    [InlineData("a\rb\n", new[] { "a\rb", "" })]
    public void A_label_s_lines_are_its_text_in_UTF_8(string text, string[] want)
    {
        var utf8 = new Utf8Text();
        var label = new TextLabel();
        // Written over a longer text first: what it left in the buffers must not show.
        Read(utf8.LinesOf(label, "a much longer text that came before\nand its second line\nand a third".AsSpan()));
        Assert.Equal(want, Read(utf8.LinesOf(label, text.AsSpan())));
    }

    [Fact]
    public void A_changing_figure_is_converted_into_the_same_buffers_without_allocating()
    {
        var utf8 = new Utf8Text();
        var label = new TextLabel();
        var first = utf8.LinesOf(label, "12,000\nSPOT ON".AsSpan());
        var buffer = first[0];
        int score = 12000;
        long bytes = Tunara.Testing.SteadyAllocation.Bytes(() =>
        {
            Span<char> chars = stackalloc char[32];
            score += 300;
            score.TryFormat(chars, out int n, "N0", System.Globalization.CultureInfo.InvariantCulture);
            "\nNEAT".AsSpan().CopyTo(chars[n..]);
            utf8.LinesOf(label, chars[..(n + 5)]);
        }, 200);
        Assert.Equal(0, bytes);
        var now = utf8.LinesOf(label, "13,500\nSPOT ON".AsSpan());
        Assert.Same(first, now);
        Assert.Same(buffer, now[0]);
        Assert.Equal(["13,500", "SPOT ON"], Read(now));
        // A mark that comes and goes on a label first seen empty finds its room made.
        var mark = new TextLabel();
        utf8.LinesOf(mark, "".AsSpan());
        int n = 0;
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(() => utf8.LinesOf(mark, (n++ % 2 == 0 ? "LATE 23 ms" : "").AsSpan()), 20));
        // The same text leaves the same bytes, so a frame that shows it again hashes its call the same.
        var again = now[0].ToArray();
        utf8.LinesOf(label, "9".AsSpan());
        Assert.Equal(again, utf8.LinesOf(label, "13,500\nSPOT ON".AsSpan())[0]);
    }

    [Fact]
    public void Labels_no_longer_in_the_world_give_up_their_buffers_when_the_table_fills()
    {
        var utf8 = new Utf8Text();
        // Labels on no object count as gone.
        for (int i = 0; i < 1024; i++)
            utf8.LinesOf(new TextLabel(), "x".AsSpan());
        Assert.Equal(1024, utf8.LabelCount);
        utf8.LinesOf(new TextLabel(), "y".AsSpan());
        Assert.Equal(1, utf8.LabelCount);
    }
}
