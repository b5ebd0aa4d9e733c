namespace Tunara.Charts;

/// <summary>One playable four-lane chart of a song.</summary>
public sealed class Chart
{
    public Chart(string name, int? level, string audioFile, TempoMap tempo, IReadOnlyList<ChartNote> notes,
        double? previewStartMs, double? previewLengthMs, int leftOut, string source)
    {
        Name = name;
        Level = level;
        AudioFile = audioFile;
        Tempo = tempo;
        var sorted = notes.ToArray();
        Array.Sort(sorted, static (a, b) => a.StartMs != b.StartMs ? a.StartMs.CompareTo(b.StartMs) : a.Lane.CompareTo(b.Lane));
        Notes = sorted;
        foreach (var n in sorted)
        {
            if (n.Kind == ChartNoteKind.Hold)
                HoldCount++;
            LengthMs = Math.Max(LengthMs, n.EndMs);
        }
        PreviewStartMs = previewStartMs;
        PreviewLengthMs = previewLengthMs;
        LeftOut = leftOut;
        Source = source;
    }

    /// <summary>The step file's difficulty ("Hard") or the beatmap's Version.</summary>
    public string Name { get; }

    /// <summary>The step file's meter; the beatmap's OverallDifficulty rounded; null where the file gives none.</summary>
    public int? Level { get; }

    /// <summary>The audio's file name inside the chart's folder (a file that exists), or "" when there is none.</summary>
    public string AudioFile { get; }

    public TempoMap Tempo { get; }

    /// <summary>Playable notes only, by start time, then lane.</summary>
    public IReadOnlyList<ChartNote> Notes { get; }

    public int HoldCount { get; }

    /// <summary>The last note's end, in ms from the audio's first sample.</summary>
    public double LengthMs { get; }

    public double? PreviewStartMs { get; }
    public double? PreviewLengthMs { get; }

    /// <summary>Mines, lifts, fakes, notes warped over or in fake regions, hold heads without a tail: read, left out and counted here.</summary>
    public int LeftOut { get; }

    /// <summary>The file name the chart came from.</summary>
    public string Source { get; }

    /// <summary>The song's title as the file gives it (a step file's #TITLE, a beatmap's TitleUnicode or Title), shown to the player; "" when it gives none.</summary>
    public string Title { get; internal set; } = "";

    /// <summary>The song's artist as the file gives it; "" when it gives none.</summary>
    public string Artist { get; internal set; } = "";

    public override string ToString() => $"{Name} ({Notes.Count} notes, {HoldCount} holds)";
}
