/*
 * Turns the text of a step file into charts with timed notes, plus a list of messages for the
 * charts it had to leave out. Comments are blanked first and the text is cut into tags that hold
 * only positions, so values are sliced from the blanked text when needed and line numbers can
 * still be looked up. The song's tags are gathered and its timing read before the charts, since a
 * chart may borrow from it. Each timing must have its tempo map built before notes are read
 * against it: the build also prepares the regions that decide which notes count. Faults inside one
 * chart's notes skip that chart only.
 */
using System.Globalization;
using System.Text;

namespace Tunara.Charts;

/// <summary>
/// Step files: <c>.sm</c> (one <c>#NOTES</c> tag a chart) and <c>.ssc</c> (a <c>#NOTEDATA</c> tag opens
/// each chart, whose own tags follow it). Only four-panel single charts are read.
/// </summary>
internal static class StepFileReader
{
    private const string SingleType = "dance-single";

    /// <summary>The <c>#VERSION</c> of <c>.ssc</c> from which <c>#WARPS</c> give lengths; before it, end beats.</summary>
    private const double WarpLengthVersion = 0.56;

    /// <summary>One <c>#NAME:value;</c> tag: the value's place in the text, comments already blanked.</summary>
    private readonly record struct Tag(string Name, int ValueStart, int ValueEnd, int Line);

    /// <summary>The timing tags a chart of an <c>.ssc</c> file may carry; any one of them gives it its own timing.</summary>
    private static readonly HashSet<string> ChartTimingTags =
        ["OFFSET", "BPMS", "STOPS", "DELAYS", "WARPS", "FAKES", "TIMESIGNATURES", "TICKCOUNTS", "COMBOS", "SPEEDS", "SCROLLS", "LABELS"];

    /// <summary>
    /// A fault while reading the song's own timing tags leaves this method as an exception, as does
    /// a failed build of an .sm file's single timing. Faults in a chart's notes, or in a tempo map
    /// built for an .ssc chart, become lines in the skipped list instead, so the result may hold no
    /// charts at all.
    /// </summary>
    public static ChartFile Read(ChartText text, bool ssc, AudioLookup audio)
    {
        var blanked = BlankComments(text.Text);
        var tags = Tokenize(text, blanked);
        var song = new Dictionary<string, Tag>();
        var charts = new List<Chart>();
        var skipped = new List<string>();
        // Counts the charts seen under each name, ignoring case, for the whole file; AddChart uses
        // it to number repeats.
        var names = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        string Value(Tag t) => blanked[t.ValueStart..t.ValueEnd].Trim();

        // The song's tags come first; in .ssc every #NOTEDATA opens a chart with the tags up to the next.
        int i = 0;
        // Leaves i on the first tag that opens a chart, which is where the .ssc loop below picks
        // up. A tag given twice keeps its last value.
        for (; i < tags.Count && !(ssc ? tags[i].Name == "NOTEDATA" : tags[i].Name == "NOTES" || tags[i].Name == "NOTES2"); i++)
            song[tags[i].Name] = tags[i];
        if (!ssc)
        {
            // In an .sm file the song's tags may stand between and after the charts too.
            foreach (var t in tags)
                if (t.Name is not ("NOTES" or "NOTES2"))
                    song[t.Name] = t;
        }

        // The first .ssc files wrote a warp's end beat where later ones write its length.
        bool warpsToBeat = ssc && song.TryGetValue("VERSION", out var version) &&
            double.TryParse(Value(version), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v < WarpLengthVersion;
        var songTiming = ReadTiming(text, blanked, song, ssc, warpsToBeat);
        // An .sm file has one timing; an .ssc file's may go unused when every chart brings its own.
        TempoMap? songTempo = ssc ? null : songTiming.Build(text);
        // Keeps the outcome of the one build, good or bad. Build appends the warps it derives from
        // negative tempos and pauses to the timing's own list, so a second build of the same
        // timing would add them again. Keeping the fault lets each chart that relies on the song's
        // timing report it without another attempt.
        ChartFormatException? songFault = null;
        TempoMap? SongTempo()
        {
            if (songTempo == null && songFault == null)
            {
                try
                {
                    songTempo = songTiming.Build(text);
                }
                catch (ChartFormatException e)
                {
                    songFault = e;
                }
            }
            return songTempo;
        }
        var audioFile = audio.Resolve(song.TryGetValue("MUSIC", out var music) ? Value(music) : "");
        string title = ChartText.Shown(song.TryGetValue("TITLE", out var tt) ? Value(tt) : "");
        string artist = ChartText.Shown(song.TryGetValue("ARTIST", out var at) ? Value(at) : "");
        double? previewStart = Seconds(blanked, song, "SAMPLESTART");
        double? previewLength = Seconds(blanked, song, "SAMPLELENGTH");

        if (ssc)
        {
            while (i < tags.Count)
            {
                // This is a NOTEDATA tag, as both the scan above and the inner loop stop only
                // there or at the end. Its line number serves the message for a chart without
                // notes, which has no notes tag to point to.
                var open = tags[i++];
                var own = new Dictionary<string, Tag>();
                for (; i < tags.Count && tags[i].Name != "NOTEDATA"; i++)
                    own[tags[i].Name] = tags[i];
                string type = own.TryGetValue("STEPSTYPE", out var st) ? Value(st) : "";
                string difficulty = own.TryGetValue("DIFFICULTY", out var df) ? Value(df) : "";
                string description = own.TryGetValue("DESCRIPTION", out var ds) ? Value(ds) : "";
                string meter = own.TryGetValue("METER", out var mt) ? Value(mt) : "";
                // NOTES is preferred when both tags are present.
                if (!own.TryGetValue("NOTES", out var notes) && !own.TryGetValue("NOTES2", out notes))
                {
                    skipped.Add($"{text.File}:{open.Line}: chart '{ChartName(difficulty, description)}' skipped: it has no #NOTES");
                    continue;
                }
                // Tested here, ahead of AddChart's own test, so that the timing of a chart that
                // will not be played is neither read nor built and cannot raise a fault.
                if (!IsSingle(type))
                {
                    skipped.Add(TypeSkipped(text, notes, type, ChartName(difficulty, description)));
                    continue;
                }
                var timing = songTiming;
                TempoMap? tempo;
                if (own.Keys.Any(ChartTimingTags.Contains))
                {
                    // The chart's own timing replaces the song's; only where it gives no offset or
                    // no tempo at all do the song's stand in.
                    timing = ReadTiming(text, blanked, own, ssc: true, warpsToBeat);
                    // Tested by the tag's presence, not its value: an empty OFFSET tag counts as
                    // the chart's own and leaves the offset at zero.
                    if (!own.ContainsKey("OFFSET"))
                        timing.OffsetMs = songTiming.OffsetMs;
                    // The raw pairs are copied before the build, line numbers included, so a bad
                    // tempo borrowed from the song is reported at the song's line. Stops, delays,
                    // warps and fakes are not borrowed.
                    if (timing.Bpms.Count == 0)
                        timing.Bpms.AddRange(songTiming.Bpms);
                    tempo = Guard(skipped, () => timing.Build(text));
                }
                else
                {
                    tempo = SongTempo();
                    // The fault is set whenever SongTempo returns null, because its build either
                    // yields a map or stores the exception.
                    if (tempo == null)
                        skipped.Add($"{songFault!.Message} (chart '{ChartName(difficulty, description)}' skipped)");
                }
                if (tempo == null)
                    continue;
                AddChart(text, blanked, type, difficulty, description, meter, notes, timing, tempo, audioFile, previewStart, previewLength, charts, skipped, names);
            }
        }
        else
        {
            foreach (var t in tags)
            {
                if (t.Name is not ("NOTES" or "NOTES2"))
                    continue;
                var fields = SplitFields(blanked, t);
                if (fields.Count < 6)
                {
                    skipped.Add($"{text.File}:{t.Line}: a #NOTES tag skipped: it has {fields.Count} of its 6 fields (type, description, difficulty, meter, groove radar, notes)");
                    continue;
                }
                string F(int k) => blanked[fields[k].Start..fields[k].End].Trim();
                // Narrows the tag to its sixth field, so ReadNotes gets notes alone, just as it
                // does from an .ssc tag. The line is taken anew because the notes often begin
                // several lines below the tag's name.
                var notes = new Tag(t.Name, fields[5].Start, t.ValueEnd, text.LineOf(fields[5].Start));
                // The fields stand in the order type, description, difficulty, meter, so the
                // difficulty is field 2 and the description field 1.
                AddChart(text, blanked, F(0), F(2), F(1), F(3), notes, songTiming, songTempo!, audioFile, previewStart, previewLength, charts, skipped, names);
            }
        }
        foreach (var c in charts)
        {
            c.Title = title;
            c.Artist = artist;
        }
        return new ChartFile(text.File, charts, skipped);
    }

    /// <summary>
    /// Only format faults are turned into a skipped line and null; other exceptions pass through.
    /// </summary>
    private static TempoMap? Guard(List<string> skipped, Func<TempoMap> build)
    {
        try
        {
            return build();
        }
        catch (ChartFormatException e)
        {
            skipped.Add(e.Message);
            return null;
        }
    }

    private static void AddChart(ChartText text, string blanked, string type, string difficulty, string description, string meter,
        Tag notes, StepTiming timing, TempoMap tempo, string audioFile, double? previewStart, double? previewLength,
        List<Chart> charts, List<string> skipped, Dictionary<string, int> names)
    {
        var name = ChartName(difficulty, description);
        if (!IsSingle(type))
        {
            skipped.Add(TypeSkipped(text, notes, type, name));
            return;
        }
        // A meter that is not a whole number gives a chart without a level, not a skipped chart.
        int? level = int.TryParse(meter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv) ? lv : null;
        // Two charts of one name (several edits) are told apart by a number.
        int seen = names.GetValueOrDefault(name);
        // Counted before the notes are read, so a chart that then fails still uses up its number.
        // If the first of two charts named "Hard" fails, the second is still "Hard (2)", matching
        // the messages.
        names[name] = seen + 1;
        if (seen > 0)
            name = $"{name} ({seen + 1})";
        try
        {
            var (list, leftOut) = ReadNotes(text, blanked, notes, timing, tempo);
            charts.Add(new Chart(name, level, audioFile, tempo, list, previewStart, previewLength, leftOut, text.File));
        }
        catch (ChartFormatException e)
        {
            skipped.Add($"{e.Message} (chart '{name}' skipped)");
        }
    }

    private static bool IsSingle(string type) => type.Equals(SingleType, StringComparison.OrdinalIgnoreCase);

    private static string TypeSkipped(ChartText text, Tag notes, string type, string name) =>
        $"{text.File}:{notes.Line}: chart '{name}' skipped: type {(type.Length == 0 ? "(none)" : ChartText.Clip(type))}, only {SingleType} is played here";

    /// <summary>The chart's name: its difficulty in the usual spelling, an edit's own description.</summary>
    private static string ChartName(string difficulty, string description) => ChartText.Clip(FullName(difficulty, description));

    private static string FullName(string difficulty, string description)
    {
        var canonical = difficulty.Trim().ToLowerInvariant() switch
        {
            "beginner" => "Beginner",
            "easy" or "basic" or "light" => "Easy",
            "medium" or "another" or "trick" or "standard" or "difficult" => "Medium",
            "hard" or "ssr" or "maniac" or "heavy" => "Hard",
            "challenge" or "smaniac" or "expert" or "oni" => "Challenge",
            "edit" => "Edit",
            "" => "",
            _ => difficulty.Trim(),
        };
        // An edit without a description stays "Edit". With no difficulty at all the description
        // serves as the name, and "Chart" when that is empty too; an unknown difficulty is kept as
        // written.
        if (canonical == "Edit" && description.Trim().Length > 0)
            return description.Trim();
        if (canonical.Length == 0)
            return description.Trim().Length > 0 ? description.Trim() : "Chart";
        return canonical;
    }

    /// <summary>The notes of one chart: measures of four beats split by commas, any number of rows each.</summary>
    private static (List<ChartNote>, int) ReadNotes(ChartText text, string blanked, Tag notes, StepTiming timing, TempoMap tempo)
    {
        var list = new List<ChartNote>();
        int leftOut = 0;
        // The row of the hold head still waiting for its tail in each column, or null; openLine
        // keeps that head's line for fault messages.
        var openHead = new long?[4];
        var openLine = new int[4];
        int measure = 0;
        int pos = notes.ValueStart;
        var rowTexts = new List<(int Start, int Length)>();
        var row = new StringBuilder(8);
        // The bound is inclusive so that a comma at the very end still opens a last, empty
        // measure; pos then passes ValueEnd and the loop stops. An empty measure between two
        // commas adds no notes but still moves the following ones on by four beats.
        while (pos <= notes.ValueEnd)
        {
            // One measure: up to the next comma or the end of the value.
            int end = blanked.IndexOf(',', pos, notes.ValueEnd - pos);
            if (end < 0)
                end = notes.ValueEnd;
            rowTexts.Clear();
            int k = pos;
            while (k < end)
            {
                // Rows are parted by any white space, not just line ends. They are collected
                // before being read because a row's beat depends on how many rows its measure has.
                while (k < end && char.IsWhiteSpace(blanked[k]))
                    k++;
                int s = k;
                while (k < end && !char.IsWhiteSpace(blanked[k]))
                    k++;
                if (k > s)
                    rowTexts.Add((s, k - s));
            }
            for (int r = 0; r < rowTexts.Count; r++)
            {
                var (s, len) = rowTexts[r];
                row.Clear();
                // Key sounds ("1[3]") and attacks ("{…}") ride along with a note: leave them out.
                int depth = 0;
                // "1[3]000" comes out as "1000", so the width test below sees note cells only. A
                // stray closing bracket leaves the depth at zero; an opening one without its
                // partner swallows the rest of the row, which then fails that test.
                for (int c = s; c < s + len; c++)
                {
                    char ch = blanked[c];
                    if (ch is '[' or '{')
                        depth++;
                    else if (ch is ']' or '}')
                        depth = Math.Max(0, depth - 1);
                    else if (depth == 0)
                        row.Append(ch);
                }
                int line = text.LineOf(s);
                if (row.Length != 4)
                    throw text.Fault(line, $"row '{ChartText.Clip(blanked.Substring(s, Math.Min(len, 61)))}' has {row.Length} columns; a {SingleType} row has 4");
                // Row 5 of 16 in measure 2 (counted from zero) lies at 8 + 1.25 = beat 9.25, which
                // RowOf turns into row 444. Positions that do not fall on 1/48 beat are rounded to
                // the nearest row, the same rounding the timing tags get, so notes and tempo
                // changes can be compared exactly.
                double beat = 4.0 * measure + 4.0 * r / rowTexts.Count;
                if (beat > StepTiming.MaxBeat)
                    throw text.Fault(line, $"beat {beat} is past the last beat a chart may reach ({StepTiming.MaxBeat})");
                long at = StepTiming.RowOf(beat);
                for (int col = 0; col < 4; col++)
                {
                    char ch = row[col];
                    switch (ch)
                    {
                        case '0':
                            break;
                        case '1':
                            // A new note in a column whose hold has no tail yet discards that hold
                            // and counts it as left out.
                            DropOpenHead(col);
                            Add(at, col, null, line);
                            break;
                        // Both kinds of head become the same kind of hold. Nothing is added until
                        // the tail arrives, since the hold needs its end.
                        case '2':
                        case '4':
                            DropOpenHead(col);
                            openHead[col] = at;
                            openLine[col] = line;
                            break;
                        case '3':
                            // A tail with no head before it is ignored.
                            if (openHead[col] is long head)
                            {
                                // Added when its tail is met, so the list is not in order of
                                // start: a hold from row 0 to 192 comes after a tap on row 96.
                                Add(head, col, at, openLine[col]);
                                openHead[col] = null;
                            }
                            break;
                        case 'M':
                        case 'm':
                        case 'L':
                        case 'l':
                        case 'F':
                        case 'f':
                            // Counted but not added, and a hold open in this column stays open.
                            leftOut++;
                            break;
                        default:
                            // Key-sound-only cells ('K') and anything else carry no note.
                            break;
                    }
                }
            }
            measure++;
            pos = end + 1;
        }
        // Heads that never met a tail count as left out.
        for (int col = 0; col < 4; col++)
            DropOpenHead(col);
        return (list, leftOut);

        void DropOpenHead(int col)
        {
            if (openHead[col] != null)
            {
                leftOut++;
                openHead[col] = null;
            }
        }

        void Add(long startRow, int col, long? endRow, int line)
        {
            // Only the start decides: a hold whose head is playable is kept even when its tail
            // falls in a warp or fake region. Relies on the timing having been built, as its spans
            // are empty until then. Notes left out here do not count towards the limit below.
            if (!timing.Playable(startRow))
            {
                leftOut++;
                return;
            }
            if (list.Count >= ChartReader.MaxNotes)
                throw text.Fault(line, $"more than {ChartReader.MaxNotes} notes in one chart");
            double start = tempo.MsAt(startRow / (double)StepTiming.RowsPerBeat);
            var lane = col switch { 0 => ChartLane.Left, 1 => ChartLane.Down, 2 => ChartLane.Up, _ => ChartLane.Right };
            // The end is held at or after the start, so a hold never has a negative length.
            if (endRow is long e)
                list.Add(new ChartNote(start, lane, ChartNoteKind.Hold, Math.Max(start, tempo.MsAt(e / (double)StepTiming.RowsPerBeat))));
            else
                list.Add(new ChartNote(start, lane, ChartNoteKind.Tap, start));
        }
    }

    private static StepTiming ReadTiming(ChartText text, string blanked, Dictionary<string, Tag> tags, bool ssc, bool warpsToBeat)
    {
        var timing = new StepTiming();
        if (tags.TryGetValue("OFFSET", out var offset))
        {
            var v = blanked[offset.ValueStart..offset.ValueEnd].Trim();
            if (v.Length > 0)
            {
                // The sign is turned because the tag is written the other way round from the map's
                // clock, which starts beat 0 at OffsetMs: an offset of -0.5 puts beat 0 at 500 ms.
                timing.OffsetMs = -1000.0 * Number(text, v, offset.Line, "#OFFSET");
                if (Math.Abs(timing.OffsetMs) > StepTiming.MaxPauseMs)
                    throw text.Fault(offset.Line, $"#OFFSET: {ChartText.Clip(v)} s is further off than any song is long");
            }
        }
        foreach (var (row, bpm, line) in Pairs(text, blanked, tags, "BPMS"))
            timing.Bpms.Add((row, bpm, line));
        // Both names feed one list, and Build adds up positive pauses that share a row.
        foreach (var name in (string[])["STOPS", "FREEZES"])
            foreach (var (row, s, line) in Pairs(text, blanked, tags, name))
                timing.Stops.Add((row, s * 1000.0, line));
        foreach (var (row, s, line) in Pairs(text, blanked, tags, "DELAYS"))
            timing.Delays.Add((row, s * 1000.0, line));
        if (ssc)
        {
            foreach (var (row, beats, _) in Pairs(text, blanked, tags, "WARPS"))
            {
                // Capped before the conversion so a huge value stays in range. For the old form,
                // 8=12 gives 576 - 384 = 192 rows, the same as 8=4 in the new one. Build ignores
                // lengths of zero or less.
                long length = StepTiming.RowOf(Math.Min(beats, StepTiming.MaxBeat));
                timing.Warps.Add((row, warpsToBeat ? length - row : length));
            }
            foreach (var (row, beats, _) in Pairs(text, blanked, tags, "FAKES"))
                timing.Fakes.Add((row, StepTiming.RowOf(Math.Min(beats, StepTiming.MaxBeat))));
        }
        return timing;
    }

    /// <summary>The <c>beat=value</c> pairs of a timing tag, split by commas; the beat rounded to its row.</summary>
    private static IEnumerable<(long Row, double Value, int Line)> Pairs(ChartText text, string blanked, Dictionary<string, Tag> tags, string name)
    {
        // Being an iterator, this runs only as ReadTiming walks it, so its faults surface there.
        if (!tags.TryGetValue(name, out var tag))
            yield break;
        int pos = tag.ValueStart;
        while (pos < tag.ValueEnd)
        {
            int end = blanked.IndexOf(',', pos, tag.ValueEnd - pos);
            if (end < 0)
                end = tag.ValueEnd;
            var item = blanked[pos..end];
            // An item often begins with the line break after the previous comma; skipping its
            // leading space makes the reported line that of the pair itself.
            int lead = item.Length - item.TrimStart().Length;
            int line = text.LineOf(pos + lead);
            item = item.Trim();
            pos = end + 1;
            // Lets a trailing or doubled comma pass without a fault.
            if (item.Length == 0)
                continue;
            var parts = item.Split('=');
            if (parts.Length < 2)
                throw text.Fault(line, $"#{name}: '{ChartText.Clip(item)}' is not beat=value");
            double beat = Number(text, parts[0].Trim(), line, "#" + name);
            double value = Number(text, parts[1].Trim(), line, "#" + name);
            // Keeps rows from being negative and within what RowOf can convert.
            if (beat < 0 || beat > StepTiming.MaxBeat)
                throw text.Fault(line, $"#{name}: beat {ChartText.Clip(parts[0].Trim())} is outside 0 to {StepTiming.MaxBeat}");
            yield return (StepTiming.RowOf(beat), value, line);
        }
    }

    /// <summary>
    /// Gives milliseconds, so "12.5" becomes 12500; a missing, empty or unreadable value gives
    /// null, where Number would throw.
    /// </summary>
    private static double? Seconds(string blanked, Dictionary<string, Tag> tags, string name)
    {
        if (!tags.TryGetValue(name, out var tag))
            return null;
        var v = blanked[tag.ValueStart..tag.ValueEnd].Trim();
        if (v.Length == 0)
            return null;
        // A preview is a nicety: a value that does not read leaves it out rather than the song.
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) ? s * 1000.0 : null;
    }

    private static double Number(ChartText text, string s, int line, string what)
    {
        // Parsing can yield NaN or infinity, and NaN would slip through range tests such as the
        // beat bounds in Pairs, as every comparison with it is false.
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v))
            return v;
        throw text.Fault(line, $"{what}: '{ChartText.Clip(s)}' is not a number");
    }

    /// <summary>The text with every <c>//</c> comment blanked to the end of its line (places and lines stay).</summary>
    private static string BlankComments(string text)
    {
        int at = text.IndexOf("//", StringComparison.Ordinal);
        if (at < 0)
            return text;
        // Overwriting with spaces, not removing, keeps each character at its index, which the
        // tags' positions and the line lookups depend on.
        var chars = text.ToCharArray();
        while (at >= 0)
        {
            int k = at;
            while (k < chars.Length && chars[k] != '\n' && chars[k] != '\r')
                chars[k++] = ' ';
            at = k < chars.Length ? text.IndexOf("//", k, StringComparison.Ordinal) : -1;
        }
        return new string(chars);
    }

    /// <summary>
    /// The tags in order. A value runs to its <c>;</c>, or, where that was lost, to the line before the
    /// next line that starts with <c>#</c>.
    /// </summary>
    private static List<Tag> Tokenize(ChartText text, string s)
    {
        var tags = new List<Tag>();
        int i = 0;
        while (true)
        {
            int hash = s.IndexOf('#', i);
            if (hash < 0)
                break;
            int nameEnd = hash + 1;
            while (nameEnd < s.Length && s[nameEnd] is not (':' or ';' or '\n' or '\r' or '#'))
                nameEnd++;
            var name = s[(hash + 1)..nameEnd].Trim().ToUpperInvariant();
            int valueStart = nameEnd < s.Length && s[nameEnd] == ':' ? nameEnd + 1 : nameEnd;
            int k = valueStart;
            int valueEnd = -1;
            while (k < s.Length)
            {
                char c = s[k];
                if (c == ';')
                {
                    valueEnd = k;
                    break;
                }
                if (c is '\n' or '\r')
                {
                    // Looks past blank lines for a line opening with '#', which ends a value that
                    // lost its semicolon. Moving k to the last line break passed puts the blank
                    // lines inside the value, where trimming removes them. A '#' further along a
                    // line is ordinary text, so "Song #1" survives as a title.
                    int j = k + 1;
                    while (j < s.Length && s[j] is ' ' or '\t' or '\r' or '\n')
                    {
                        if (s[j] is '\n' or '\r')
                            k = j;
                        j++;
                    }
                    if (j < s.Length && s[j] == '#')
                    {
                        valueEnd = k;
                        break;
                    }
                }
                k++;
            }
            if (valueEnd < 0)
                valueEnd = s.Length;
            if (name.Length > 0)
                tags.Add(new Tag(name, valueStart, valueEnd, text.LineOf(hash)));
            // The search resumes at the value's end, so text between a semicolon and the next '#'
            // is ignored.
            i = Math.Max(valueEnd, hash + 1);
        }
        return tags;
    }

    private static List<(int Start, int End)> SplitFields(string s, Tag tag)
    {
        var fields = new List<(int, int)>();
        int pos = tag.ValueStart;
        // Cuts at no more than five colons, so later ones stay in the sixth field. With fewer
        // colons the list is shorter, which Read reports as missing fields.
        for (int n = 0; n < 5; n++)
        {
            int colon = s.IndexOf(':', pos, tag.ValueEnd - pos);
            if (colon < 0)
                break;
            fields.Add((pos, colon));
            pos = colon + 1;
        }
        fields.Add((pos, tag.ValueEnd));
        return fields;
    }
}
