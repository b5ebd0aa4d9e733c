using System.Globalization;
using System.Text;

namespace Tunara.Charts.Tests;

/// <summary>Reads chart text written in a test and compares notes as the command line prints them.</summary>
internal static class ChartAssert
{
    public static ChartFile Parse(string fileName, string text, params string[] folderAudio) =>
        ChartReader.Parse(fileName, Encoding.UTF8.GetBytes(text), n => folderAudio.Contains(n), folderAudio);

    /// <summary>One note a line: "START LANE tap" or "START LANE hold END", ms with three decimals.</summary>
    public static string Lines(Chart chart) => string.Join("\n", chart.Notes.Select(Line));

    public static string Line(ChartNote n) =>
        n.Kind == ChartNoteKind.Hold
            ? string.Create(CultureInfo.InvariantCulture, $"{n.StartMs:0.000} {n.Lane} hold {n.EndMs:0.000}")
            : string.Create(CultureInfo.InvariantCulture, $"{n.StartMs:0.000} {n.Lane} tap");

    public static void Notes(Chart chart, params string[] expected) =>
        Assert.Equal(string.Join("\n", expected), Lines(chart));
}
