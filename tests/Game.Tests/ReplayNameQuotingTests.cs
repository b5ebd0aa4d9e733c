namespace Game.Tests;

/// <summary>How a replay's header quotes a song or chart name: every character kept, only what JSON must escape escaped, one string read back.</summary>
public class ReplayNameQuotingTests
{
    [Theory]
    [InlineData("Lantern Drift", "\"Lantern Drift\"")]
    [InlineData("say \"hi\" \\ back", "\"say \\\"hi\\\" \\\\ back\"")]
    [InlineData("Ünïcødé ♪ 曲 <&'>", "\"Ünïcødé ♪ 曲 <&'>\"")]
    [InlineData("tab\tnew\nline\u0001", "\"tab\\tnew\\nline\\u0001\"")]
    [InlineData("", "\"\"")]
    public void A_name_is_quoted_as_one_JSON_string_and_read_back_whole(string name, string quoted)
    {
        Assert.Equal(quoted, ReplayFile.Quote(name));
        Assert.Equal(name, ReplayFile.Unquote(quoted));
        Assert.Equal(name, ReplayFile.Unquote(quoted + "  "));
    }

    [Theory]
    [InlineData("\"a\" b")]
    [InlineData("\"a\" \"b\"")]
    [InlineData("\"unterminated")]
    [InlineData("'single'")]
    [InlineData("null")]
    [InlineData("\"bad \\q escape\"")]
    [InlineData("")]
    public void Anything_but_one_JSON_string_reads_as_no_name(string text) => Assert.Null(ReplayFile.Unquote(text));
}
