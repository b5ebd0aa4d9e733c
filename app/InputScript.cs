using System.Globalization;
using Tunara.Platform;

namespace Tunara.App;

/// <summary>
/// A small text file of timed input, one event a line: a time in seconds, then what happens.
/// <code>
/// 0.50 key down Left      0.55 key up Left      0.6 key tap Space
/// 0.70 pad down DpadLeft  0.75 pad up DpadLeft  0.8 pad tap A
/// 1.20 click 270 850      1.3 down 100 200      1.35 move 120 200      1.4 up 120 200
/// 2.0 screenshot home.png 5 quit                # a comment
/// 3.0 pause   3.5 resume  (the window lost and regained focus)   4.0 resize 720 960
/// </code>
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Keeps the list as it is given and does not check the order, so the caller must have sorted
    /// it by time.
    /// </summary>
    private InputScript(List<ScriptStep> steps) => Steps = steps;

    /// <summary>The steps in time order (lines of equal time keep their file order).</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The largest script read: far beyond any real one, and no device or pipe passes for one.</summary>
    public const long MaxBytes = 16 << 20;

    public static InputScript Load(string file)
    {
        string text;
        try
        {
            text = SafeFile.ReadRegularText(file, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read failures become a UsageException so that Program.Run prints them as one error
            // line and returns BadInput; exceptions of other kinds pass through.
            throw new UsageException($"{file}: cannot read the input script: {e.Message}");
        }
        return Parse(text, file);
    }

    /// <summary>Reads a script; a fault throws <see cref="UsageException"/> naming the file and line.</summary>
    public static InputScript Parse(string text, string file)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
            steps.AddRange(ParseLine(lines[n], n + 1, file));
        // A stable sort: lines at the same time happen in the order they were written.
        return new InputScript([.. steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s)]);
    }

    /// <summary>The steps of one line (none for a comment or a blank line); a fault throws <see cref="UsageException"/> naming the file and line.</summary>
    public static IEnumerable<ScriptStep> ParseLine(string line, int number, string file)
    {
        int hash = line.IndexOf('#');
        if (hash >= 0)
            line = line[..hash];
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
            return [];
        try
        {
            return ParseLine(words, number);
        }
        catch (UsageException e)
        {
            throw new UsageException($"{file}:{number}: {e.Message}");
        }
    }

    private static IEnumerable<ScriptStep> ParseLine(string[] w, int line)
    {
        // Only digits and a decimal point pass: '.5' is read, while '-1', '1e3' and '1,5' are
        // refused under every system culture. The finite check catches a run of digits too long
        // for a double, which parses to infinity.
        double t = double.TryParse(w[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0
            ? v
            : throw new UsageException($"a line starts with its time in seconds (like 1.25), not '{w[0]}'");
        var verb = w.Length > 1 ? w[1].ToLowerInvariant() : throw new UsageException("the time is not followed by an event");
        switch (verb)
        {
            case "key":
                // The count includes the time and the verb, and it must be checked before w[2] and
                // w[3] are read, or a short line would fail with an index error instead of a usage
                // message.
                Expect(w, 4, "key down|up|tap KEY");
                var key = ParseKey(w[3]);
                switch (w[2].ToLowerInvariant())
                {
                    case "down":
                        return [new(t, ScriptAction.KeyDown, key, Line: line)];
                    case "up":
                        return [new(t, ScriptAction.KeyUp, key, Line: line)];
                    case "tap":
                        // A tap at 0.6 becomes a press at 0.6 and a release at 0.65, and the later
                        // sort may put other lines between them. If one frame spans both times,
                        // ScriptPlayer queues both in that frame.
                        return [new(t, ScriptAction.KeyDown, key, Line: line), new(t + 0.05, ScriptAction.KeyUp, key, Line: line)];
                    default:
                        throw new UsageException($"'key' is followed by down, up or tap, not '{w[2]}'");
                }
            case "pad":
                Expect(w, 4, "pad down|up|tap BUTTON");
                var button = ParseButton(w[3]);
                switch (w[2].ToLowerInvariant())
                {
                    case "down":
                        return [new(t, ScriptAction.PadDown, Button: button, Line: line)];
                    case "up":
                        return [new(t, ScriptAction.PadUp, Button: button, Line: line)];
                    case "tap":
                        return [new(t, ScriptAction.PadDown, Button: button, Line: line), new(t + 0.05, ScriptAction.PadUp, Button: button, Line: line)];
                    default:
                        throw new UsageException($"'pad' is followed by down, up or tap, not '{w[2]}'");
                }
            case "click" or "down" or "up" or "move":
                Expect(w, 4, verb + " X Y");
                // The last arm can only mean "move", since the case label lets just these four
                // verbs in. A click stays a single step here; ScriptPlayer holds back its release
                // until its next Feed.
                var action = verb switch { "click" => ScriptAction.Click, "down" => ScriptAction.PointerDown, "up" => ScriptAction.PointerUp, _ => ScriptAction.PointerMove };
                return [new(t, action, X: Coordinate(w[2]), Y: Coordinate(w[3]), Line: line)];
            case "screenshot":
                Expect(w, 3, "screenshot FILE");
                // The name is a single word, so a file name with a space fails the count above.
                // Rooted paths and names with a '..' part are refused.
                return [new(t, ScriptAction.Screenshot, File: ScreenshotName.Check(w[2], absoluteAllowed: false), Line: line)];
            case "quit":
                Expect(w, 2, "quit");
                return [new(t, ScriptAction.Quit, Line: line)];
            case "pause" or "resume":
                Expect(w, 2, verb);
                return [new(t, verb == "pause" ? ScriptAction.Pause : ScriptAction.Resume, Line: line)];
            case "resize":
                Expect(w, 4, "resize WIDTH HEIGHT");
                // Width and height travel in the float X and Y of the step. Whole numbers up to
                // 8192 are exact in a float, so the player's cast back to int loses nothing.
                return [new(t, ScriptAction.Resize, X: Size(w[2]), Y: Size(w[3]), Line: line)];
            default:
                throw new UsageException($"unknown event '{w[1]}' (key, pad, click, down, up, move, screenshot, pause, resume, resize or quit)");
        }
    }

    private static void Expect(string[] w, int count, string form)
    {
        // The count must match exactly, so surplus words are an error too: '0.5 key tap A B' has
        // five words where four are expected.
        if (w.Length != count)
            throw new UsageException($"expected 'TIME {form}'");
    }

    private static Key ParseKey(string name)
    {
        // Digits go first because Enum.TryParse would take '5' as the numeric value 5, not as the
        // key 5. The sum relies on the ten digit keys having consecutive values from Digit0.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            return Key.Digit0 + (name[0] - '0');
        // Enum.TryParse also accepts numbers, so '65' is turned away by its leading digit, and a
        // value that no member has by IsDefined. None is refused because it stands for no key in a
        // step.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]))
            return key;
        return name.ToLowerInvariant() switch
        {
            "esc" => Key.Escape,
            "return" => Key.Enter,
            _ => throw new UsageException($"unknown key '{name}' (keys are named like Left, Up, A, 5, Space, Enter, Escape, F3)"),
        };
    }

    /// <summary>
    /// Going through InputBinding with the "pad:" prefix keeps button names the same as in
    /// bindings. The error text lists the enum's names without the lowest-valued one.
    /// </summary>
    private static PadButton ParseButton(string name) =>
        InputBinding.TryParse("pad:" + name, out var b)
            ? b.Button
            : throw new UsageException($"unknown pad button '{name}' (buttons are {string.Join(", ", Enum.GetNames<PadButton>().Skip(1))})");

    /// <summary>
    /// Digits only, with both bounds included: '100' and '8192' pass, while '+720', '720.5' and
    /// '99' do not.
    /// </summary>
    private static int Size(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 100 and <= 8192
            ? n
            : throw new UsageException($"a window size is 100 to 8192 pixels, not '{s}'");

    /// <summary>
    /// A leading sign is allowed, so a script can point left of or above the window, as with '-5'.
    /// Exponents are refused, and so is a number that overflows to infinity.
    /// </summary>
    private static float Coordinate(string s) =>
        float.TryParse(s, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new UsageException($"a position is given in window pixels (like 270), not '{s}'");
}
