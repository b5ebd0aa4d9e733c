using System.Globalization;
using System.Text;

namespace Tunara.ContentGen.Charts;

/// <summary>
/// Writes a song's charts as a step file: four-panel single charts whose columns are Left, Down, Up,
/// Right, one tempo, beat 0 on the first sample, measures of four beats, the preview the charter chose.
/// </summary>
public static class StepFile
{
    // Step-file column of each lane in screen order (Left, Up, Down, Right).
    private static readonly int[] Column = [0, 2, 1, 3];

    /// <summary>The file's text; <paramref name="music"/> is the audio file it names beside it.</summary>
    public static string Write(SongScore score, IReadOnlyList<StepChart> charts, string music)
    {
        var ci = CultureInfo.InvariantCulture;
        var (previewStart, previewLength) = Charter.Preview(score);
        var sb = new StringBuilder();
        sb.Append("// Written by tools/ContentGen from the song's own onsets; rerun the generator instead of editing.\n");
        sb.Append(ci, $"#TITLE:{Title(score.Plan.Name)};\n");
        sb.Append("#ARTIST:Tunara;\n");
        sb.Append("#CREDIT:ContentGen;\n");
        sb.Append(ci, $"#MUSIC:{music};\n");
        sb.Append("#OFFSET:0.000;\n");
        sb.Append(ci, $"#SAMPLESTART:{previewStart:0.000};\n");
        sb.Append(ci, $"#SAMPLELENGTH:{previewLength:0.000};\n");
        sb.Append("#SELECTABLE:YES;\n");
        sb.Append(ci, $"#BPMS:0.000={score.Plan.Bpm:0.000};\n");
        sb.Append("#STOPS:;\n");
        foreach (var chart in charts)
        {
            sb.Append('\n');
            sb.Append(ci, $"//--------------- dance-single - {chart.Difficulty} ----------------\n");
            sb.Append("#NOTES:\n     dance-single:\n     ContentGen:\n");
            sb.Append(ci, $"     {chart.Difficulty}:\n     {chart.Level}:\n     0.000,0.000,0.000,0.000,0.000:\n");
            AppendMeasures(sb, score, chart);
            sb.Append(";\n");
        }
        return sb.ToString();
    }

    private static void AppendMeasures(StringBuilder sb, SongScore score, StepChart chart)
    {
        var cells = new Dictionary<int, char[]>();
        char[] Row(int step) => cells.TryGetValue(step, out var r) ? r : cells[step] = "0000".ToCharArray();
        foreach (var n in chart.Notes)
        {
            Row(n.Step)[Column[n.Lane]] = n.IsHold ? '2' : '1';
            if (n.IsHold)
                Row(n.EndStep)[Column[n.Lane]] = '3';
        }
        for (int bar = 0; bar < score.Bars; bar++)
        {
            int first = bar * SongScore.StepsPerBar;
            var used = cells.Keys.Where(s => s >= first && s < first + SongScore.StepsPerBar).Select(s => s - first).ToList();
            // The fewest rows that hold every note of the measure: quarters, eighths or sixteenths.
            int stride = used.All(s => s % 4 == 0) ? 4 : used.All(s => s % 2 == 0) ? 2 : 1;
            for (int s = 0; s < SongScore.StepsPerBar; s += stride)
                sb.Append(cells.TryGetValue(first + s, out var row) ? row : "0000".AsSpan()).Append('\n');
            if (bar < score.Bars - 1)
                sb.Append(",\n");
        }
    }

    /// <summary>"LanternDrift" → "Lantern Drift".</summary>
    public static string Title(string name)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
