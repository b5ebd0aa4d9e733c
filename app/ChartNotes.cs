using System.Globalization;
using Tunara.Charts;
using Tunara.Platform;

namespace Tunara.App;

/// <summary>
/// <c>--chart-notes FILE</c>: prints every playable four-lane chart of a chart file as it was read,
/// one "chart NAME" line each, then its notes in time order, for checking an importer against a chart.
/// </summary>
internal static class ChartNotes
{
    public static ExitCode Print(string file, TextWriter output, TextWriter errors)
    {
        ChartFile read;
        try
        {
            read = ChartReader.Read(file);
        }
        catch (ChartFormatException e)
        {
            errors.WriteLine(ControlText.Escape($"error: no playable four-lane chart in {file}: {e.Message}"));
            return ExitCode.BadInput;
        }
        foreach (var skipped in read.Skipped)
            errors.WriteLine(ControlText.Escape($"skipped: {skipped}"));
        if (read.Charts.Count == 0)
        {
            var why = read.Skipped.Count > 0 ? string.Join("; ", read.Skipped) : "the file holds no chart";
            errors.WriteLine(ControlText.Escape($"error: no playable four-lane chart in {file}: {why}"));
            return ExitCode.BadInput;
        }
        foreach (var chart in read.Charts)
        {
            // A name is the file's text: its control characters are shown, never sent to the terminal.
            output.WriteLine($"chart {ControlText.Escape(chart.Name)}");
            foreach (var n in chart.Notes)
                output.WriteLine(n.Kind == ChartNoteKind.Hold
                    ? $"note {Ms(n.StartMs)} {n.Lane} hold {Ms(n.EndMs)}"
                    : $"note {Ms(n.StartMs)} {n.Lane} tap");
        }
        return ExitCode.Ok;
    }

    /// <summary>Milliseconds with three decimals, never "-0.000".</summary>
    private static string Ms(double ms)
    {
        var rounded = Math.Round(ms, 3);
        return (rounded == 0 ? 0 : rounded).ToString("0.000", CultureInfo.InvariantCulture);
    }
}
