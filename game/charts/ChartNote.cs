namespace Tunara.Charts;

/// <summary>One playable note: times in ms from the audio's first sample; a tap ends where it starts.</summary>
public readonly record struct ChartNote(double StartMs, ChartLane Lane, ChartNoteKind Kind, double EndMs);
