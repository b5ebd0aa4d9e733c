/*
 * Turns the text of one beatmap into a ChartFile holding a single Chart, or throws the exception
 * ChartText.Fault builds for the line at fault. Read gathers keyed values, tempo points and raw
 * hit objects in one pass, and only then checks mode and key count and builds notes, so sections
 * may come in any order. Tempo needs at least one point, which Read makes sure of before calling
 * it. Numbers of timing points and hit objects go through Number, which throws on bad text, while
 * a bad level or preview time just becomes null.
 */
using System.Globalization;

namespace Tunara.Charts;

/// <summary>
/// Beatmaps of the falling-keys mode: <c>[General]</c> says <c>Mode: 3</c>, <c>[Difficulty]</c>
/// <c>CircleSize: 4</c> (the key count). Times are milliseconds of the audio already.
/// </summary>
internal static class BeatmapReader
{
    private const string Header = "osu file format v";

    /// <summary>The shortest beat taken (a tempo of 60 million bpm), and the furthest time (over a hundred days).</summary>
    private const double MinBeatLength = 0.001, MaxMs = 1e10;

    public static ChartFile Read(ChartText text, AudioLookup audio)
    {
        int line = 1;
        // The header is the first line that holds anything.
        while (line <= text.LineCount && text.Line(line).Trim().IsEmpty)
            line++;
        if (line > text.LineCount)
            throw text.Fault(1, "the file is empty");
        var head = text.Line(line).Trim().ToString();
        // NumberStyles.None takes digits only, so "v14" gives 14, while a sign, a space or
        // trailing text after the "v" is refused.
        if (!head.StartsWith(Header, StringComparison.Ordinal) ||
            !int.TryParse(head.AsSpan(Header.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            throw text.Fault(line, $"not a beatmap: the first line is '{ChartText.Clip(head)}', not 'osu file format vN'");
        // Before version 5, every time was written 24 ms early.
        double shift = version < 5 ? 24 : 0;

        // Keyed "Section.Key" without regard to case; a repeated key keeps its last value, and the
        // line is kept so a later check can point at it.
        var values = new Dictionary<string, (string Value, int Line)>(StringComparer.OrdinalIgnoreCase);
        var timing = new List<(double Ms, double BeatLength, int Line)>();
        var objects = new List<(double X, double Ms, int Type, string Extras, int Line)>();
        string section = "";
        int timingLine = 0;
        for (line++; line <= text.LineCount; line++)
        {
            var raw = text.Line(line).Trim();
            if (raw.IsEmpty || raw.StartsWith("//"))
                continue;
            // Section names are compared exactly, case included; lines before the first section or
            // in one the switch does not name are passed over.
            if (raw[0] == '[' && raw[^1] == ']')
            {
                section = raw[1..^1].Trim().ToString();
                if (section == "TimingPoints")
                    timingLine = line;
                continue;
            }
            switch (section)
            {
                case "General" or "Metadata" or "Difficulty":
                    int colon = raw.IndexOf(':');
                    // Only the first colon splits, so a title such as "A: B" keeps its own; a line
                    // with no key before the colon is ignored.
                    if (colon > 0)
                        values[section + "." + raw[..colon].Trim().ToString()] = (raw[(colon + 1)..].Trim().ToString(), line);
                    break;
                case "TimingPoints":
                    {
                        var f = raw.ToString().Split(',');
                        if (f.Length < 2)
                            throw text.Fault(line, $"timing point '{ChartText.Clip(raw.ToString())}' needs at least a time and a beat length");
                        double ms = Number(text, f[0], line, "timing point time") + shift;
                        double beatLength = Number(text, f[1], line, "timing point beat length");
                        // Old files leave the flag out: a positive length is a tempo, a negative one a speed.
                        bool uninherited = f.Length > 6 ? f[6].Trim() != "0" : beatLength > 0;
                        // Leaves the switch, not the loop: speed points are dropped, though their
                        // two numbers had to parse first.
                        if (!uninherited)
                            break;
                        if (beatLength < MinBeatLength || beatLength > MaxMs)
                            throw text.Fault(line, $"a timing point's beat length must be from {MinBeatLength} ms to {MaxMs} ms, not {f[1].Trim()}");
                        timing.Add((ms, beatLength, line));
                        break;
                    }
                case "HitObjects":
                    {
                        var f = raw.ToString().Split(',');
                        if (f.Length < 4)
                            throw text.Fault(line, $"hit object '{ChartText.Clip(raw.ToString())}' needs x,y,time,type");
                        double x = Number(text, f[0], line, "hit object x");
                        double ms = Number(text, f[2], line, "hit object time") + shift;
                        if (!int.TryParse(f[3].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var type))
                            throw text.Fault(line, $"hit object type '{f[3].Trim()}' is not a whole number");
                        // Checked before adding, so the list never grows past the cap however many
                        // lines follow.
                        if (objects.Count >= ChartReader.MaxNotes)
                            throw text.Fault(line, $"more than {ChartReader.MaxNotes} notes in one chart");
                        objects.Add((x, ms, type, f.Length > 5 ? f[5] : "", line));
                        break;
                    }
            }
        }

        string Get(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v.Value : fallback;
        int LineOf(string key) => values.TryGetValue(key, out var v) ? v.Line : 1;

        var mode = Get("General.Mode", "0");
        if (mode != "3")
            throw text.Fault(LineOf("General.Mode"), $"mode {mode} is not the falling-keys mode (Mode: 3)");
        var keysText = Get("Difficulty.CircleSize");
        if (!double.TryParse(keysText, NumberStyles.Float, CultureInfo.InvariantCulture, out var keys))
            throw text.Fault(LineOf("Difficulty.CircleSize"), $"the key count (CircleSize) '{keysText}' is not a number");
        if (keys != 4)
            throw text.Fault(LineOf("Difficulty.CircleSize"), $"{keysText} keys; only four-key beatmaps are played here");
        // Points at the section's heading if there was one, else at the first hit object, else at
        // the last line.
        if (timing.Count == 0)
            throw text.Fault(timingLine > 0 ? timingLine : objects.Count > 0 ? objects[0].Line : text.LineCount, "no uninherited timing point gives the beat length");

        var notes = new List<ChartNote>(objects.Count);
        foreach (var (x, ms, type, extras, at) in objects)
        {
            // Splits a width of 512 into four columns: x 192 gives 1.5, so column 1. The clamp
            // keeps x of 512 or more in column 3 and a negative x in column 0.
            int column = Math.Clamp((int)Math.Floor(x * 4 / 512), 0, 3);
            var lane = (ChartLane)column;
            // Bit 128 alone decides a hold; an object without it becomes a tap, whatever its other
            // bits.
            if ((type & 128) != 0)
            {
                // The end time stands before the first colon of the sixth field: "1500:0:0" ends
                // at 1500. A hold without that field faults in Number.
                var endText = extras.Split(':')[0];
                double end = Number(text, endText, at, "hold end time") + shift;
                // An end at or before the start leaves nothing to hold, so the note becomes a tap.
                notes.Add(end > ms ? new ChartNote(ms, lane, ChartNoteKind.Hold, end) : new ChartNote(ms, lane, ChartNoteKind.Tap, ms));
            }
            else
            {
                notes.Add(new ChartNote(ms, lane, ChartNoteKind.Tap, ms));
            }
        }

        var tempo = Tempo(timing);
        var name = ChartText.Clip(Get("Metadata.Version"));
        if (name.Length == 0)
            name = "Chart";
        // Halves round away from zero: 8.5 gives 9, where the default rounding would give 8.
        int? level = double.TryParse(Get("Difficulty.OverallDifficulty"), NumberStyles.Float, CultureInfo.InvariantCulture, out var od) && double.IsFinite(od)
            ? (int)Math.Round(od, MidpointRounding.AwayFromZero)
            : null;
        // The sign is tested before the shift; otherwise -1 in a version 4 file would turn into a
        // preview at 23 ms.
        double? preview = double.TryParse(Get("General.PreviewTime"), NumberStyles.Float, CultureInfo.InvariantCulture, out var pt) && pt >= 0 && double.IsFinite(pt)
            ? pt + shift
            : null;
        var chart = new Chart(name, level, audio.Resolve(Get("General.AudioFilename")), tempo, notes, preview, null, 0, text.File)
        {
            Title = ChartText.Shown(Get("Metadata.TitleUnicode") is { Length: > 0 } t ? t : Get("Metadata.Title")),
            Artist = ChartText.Shown(Get("Metadata.ArtistUnicode") is { Length: > 0 } a ? a : Get("Metadata.Artist")),
        };
        return new ChartFile(text.File, [chart], []);
    }

    /// <summary>Beats counted from the first tempo point; before it, its tempo runs backwards.</summary>
    private static TempoMap Tempo(List<(double Ms, double BeatLength, int Line)> timing)
    {
        // In time order; points at one time keep the order they were written in.
        var ordered = new List<(double Ms, double BeatLength, int Line)>(timing);
        // List.Sort is not stable, so the line number has to settle ties.
        ordered.Sort((a, b) => a.Ms != b.Ms ? a.Ms.CompareTo(b.Ms) : a.Line.CompareTo(b.Line));
        var points = new List<TempoMap.Point>(ordered.Count);
        double beat = 0;
        for (int i = 0; i < ordered.Count; i++)
        {
            // The stretch between two points runs at the earlier one's tempo: 2000 ms at a beat
            // length of 500 adds 4 beats.
            if (i > 0)
                beat += (ordered[i].Ms - ordered[i - 1].Ms) / ordered[i - 1].BeatLength;
            // Of points that fall on one beat, the last written wins, so no two neighbours share a
            // beat.
            if (points.Count > 0 && points[^1].Beat == beat)
                points.RemoveAt(points.Count - 1);
            points.Add(new TempoMap.Point(beat, ordered[i].Ms, 0, ordered[i].BeatLength));
        }
        double min = double.MaxValue, max = 0;
        foreach (var t in ordered)
        {
            // A beat length of 500 ms is 120 bpm. Points replaced above still count towards this
            // range.
            min = Math.Min(min, 60000.0 / t.BeatLength);
            max = Math.Max(max, 60000.0 / t.BeatLength);
        }
        return new TempoMap(points, min, max);
    }

    private static double Number(ChartText text, string s, int line, string what)
    {
        // The finite check turns away NaN and infinities, which TryParse can return as successes;
        // the limit applies before any shift is added.
        if (double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && Math.Abs(v) <= MaxMs)
            return v;
        throw text.Fault(line, $"{what} '{ChartText.Clip(s.Trim())}' is not a number");
    }
}
