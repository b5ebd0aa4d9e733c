using System.Globalization;
using System.Text;
using Tunara.Platform;

namespace Tunara.App;

/// <summary>
/// A replay file read for playing back. Its bytes are read once (a regular file of bounded size) and
/// checked line by line when it is loaded, so a fault is named before anything runs; its lines are then
/// parsed again as the run plays, one at a time, so a long replay never stands in memory as objects.
/// </summary>
public sealed class ReplaySource
{
    private readonly byte[] _bytes;
    private readonly bool _inOrder;

    private ReplaySource(string file, byte[] bytes, ReplayFile header, bool inOrder, long frames)
    {
        File = file;
        _bytes = bytes;
        Header = header;
        _inOrder = inOrder;
        FrameCount = frames;
    }

    public string File { get; }
    public ReplayFile Header { get; }

    /// <summary>How many frames a replay of frames holds; 0 for an older one.</summary>
    public long FrameCount { get; }

    public bool Framed => Header.Version == ReplayFile.FramesVersion;

    /// <summary>Reads and checks a replay; a fault throws <see cref="UsageException"/> naming the file (and line).</summary>
    public static ReplaySource Load(string file)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadRegular(file, ReplayFile.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            throw new UsageException($"{file}: no such replay file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{file}: cannot read the replay: {e.Message}");
        }
        // A copy cut short ends part-way through its last line: the replay plays up to the last whole one.
        int whole = Array.LastIndexOf(bytes, (byte)'\n') + 1;
        bool cutShort = whole < bytes.Length;
        if (cutShort)
            bytes = bytes[..whole];
        ReplayFile header;
        using (var reader = Reader(bytes))
            header = ReplayFile.ReadHeader(reader, out var problem) ?? throw new UsageException($"{file}: not a replay: {problem}");
        if (header.Version == ReplayFile.FramesVersion)
        {
            long frames = 0;
            var frameReader = new FrameReader(Reader(bytes), file);
            var frame = new ReplayFrame();
            while (frameReader.Next(frame))
                frames++;
            return new ReplaySource(file, bytes, header, inOrder: true, frames) { CutShort = cutShort };
        }
        // An older replay: every line checked, and whether its lines come in time order (the recorder's always do).
        bool inOrder = true;
        double last = 0;
        foreach (var (line, number) in Lines(Reader(bytes)))
        {
            foreach (var step in InputScript.ParseLine(line, number, file).Take(1))
            {
                inOrder &= step.Time >= last;
                last = Math.Max(last, step.Time);
            }
        }
        return new ReplaySource(file, bytes, header, inOrder, 0) { CutShort = cutShort };
    }

    /// <summary>Whether the file ended part-way through a line (a copy cut short), which was left out.</summary>
    public bool CutShort { get; private init; }

    /// <summary>The steps of an older replay in time order: read as they come when its lines are in order, else sorted whole.</summary>
    public IEnumerable<ScriptStep> Steps()
    {
        if (!_inOrder)
        {
            foreach (var s in InputScript.Parse(Encoding.UTF8.GetString(SafeFile.StripBom(_bytes)), File).Steps)
                yield return s;
            yield break;
        }
        // A tap's release comes 0.05 s after its line: held back until the lines reach its time.
        var later = new List<ScriptStep>();
        foreach (var (line, number) in Lines(Reader(_bytes)))
        {
            var steps = InputScript.ParseLine(line, number, File).ToList();
            if (steps.Count == 0)
                continue;
            double t = steps[0].Time;
            while (later.Count > 0 && later[0].Time <= t)
            {
                yield return later[0];
                later.RemoveAt(0);
            }
            foreach (var s in steps)
            {
                if (s.Time <= t)
                    yield return s;
                else
                {
                    int at = later.FindIndex(l => l.Time > s.Time);
                    later.Insert(at < 0 ? later.Count : at, s);
                }
            }
        }
        foreach (var s in later)
            yield return s;
    }

    /// <summary>The frames of a replay of frames, one at a time.</summary>
    public FrameReader Frames() => new(Reader(_bytes), File);

    private static StreamReader Reader(byte[] bytes) =>
        new(new MemoryStream(bytes, writable: false), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);

    internal static IEnumerable<(string Line, int Number)> Lines(TextReader reader)
    {
        int number = 0;
        using (reader)
        {
            while (reader.ReadLine() is { } line)
                yield return (line, ++number);
        }
    }
}

/// <summary>One recorded frame: what comes before it, the values it took, and its length.</summary>
public sealed class ReplayFrame
{
    public float Length;
    public readonly List<ScriptStep> Steps = [];
    public readonly List<(int Ordinal, double Value)> Values = [];
}

/// <summary>
/// Reads a replay of frames line by line: lines of input, window and values gather before the next
/// frame; a line of lengths (<c>#f</c>) gives the frames. The frames end at the closing <c>quit</c> or at
/// the end of the file (a copy cut short ends where it was cut).
/// </summary>
public sealed class FrameReader
{
    private readonly IEnumerator<(string Line, int Number)> _lines;
    private readonly string _file;
    private readonly List<ScriptStep> _steps = [];
    private readonly List<(int, double)> _values = [];
    private readonly Queue<(float Length, int Count)> _lengths = new();
    private bool _ended;
    private float _runLength;
    private int _runLeft;

    public FrameReader(TextReader reader, string file)
    {
        _lines = ReplaySource.Lines(reader).GetEnumerator();
        _file = file;
    }

    /// <summary>Fills <paramref name="frame"/> with the next frame; false once there is none.</summary>
    public bool Next(ReplayFrame frame)
    {
        while (_runLeft == 0 && _lengths.Count == 0)
        {
            if (_ended || !_lines.MoveNext())
            {
                _ended = true;
                return false;
            }
            Read(_lines.Current.Line, _lines.Current.Number);
        }
        if (_runLeft == 0)
            (_runLength, _runLeft) = _lengths.Dequeue();
        _runLeft--;
        frame.Length = _runLength;
        frame.Steps.Clear();
        frame.Steps.AddRange(_steps);
        frame.Values.Clear();
        frame.Values.AddRange(_values);
        _steps.Clear();
        _values.Clear();
        return true;
    }

    private void Read(string line, int number)
    {
        line = line.TrimEnd('\r');
        if (line.StartsWith(ReplayFile.FramesPrefix, StringComparison.Ordinal))
        {
            foreach (var word in line[ReplayFile.FramesPrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int star = word.IndexOf('*');
                int count = 1;
                if (!ReplayFile.TryFrameLength(star < 0 ? word : word[..star], out var length)
                    || (star >= 0 && !(int.TryParse(word[(star + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out count) && count > 0)))
                    throw new UsageException($"{_file}:{number}: a frame length is seconds from 0 to 60 with an optional *COUNT (like 0.016666668*120), not '{word}'");
                _lengths.Enqueue((length, count));
            }
            return;
        }
        if (line.StartsWith(ReplayFile.TakePrefix, StringComparison.Ordinal))
        {
            var w = line[ReplayFile.TakePrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length != 2 || !int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ordinal)
                || !double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
                throw new UsageException($"{_file}:{number}: a value line is '#v ORDINAL VALUE' (like #v 0 12.5), not '{line}'");
            _values.Add((ordinal, value));
            return;
        }
        foreach (var step in InputScript.ParseLine(line, number, _file))
        {
            if (step.Action == ScriptAction.Quit)
            {
                _ended = true;
                return;
            }
            _steps.Add(step);
        }
    }
}
