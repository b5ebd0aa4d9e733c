using System.Globalization;

/// <summary>What the bot has seen: weeks completed, passes, misses, notes spawned, runs lost.</summary>
public sealed class BotTally
{
    public int WeeksCompleted;
    public int Passes;
    public int Misses;
    public int Spawned;
    public int RunsLost;
    public int AdsClosed;

    /// <summary>Notes the bot saw leave after its own tap, at the top border, or otherwise (removed with a week or a run).</summary>
    public int SeenPassed;

    public int SeenMissed;
    public int SeenRemoved;

    /// <summary>
    /// The bot's passes of its own aimed notes in each play (a week or a free-play run, numbered as the
    /// controller counts its plays): what the play is and, press by press, seconds from the note's time on
    /// the week's clock to the press. The bot presses in the first frame that shows a note on its marker,
    /// so each press comes up to a frame after its note's time. The presses of every play go into one pair
    /// of lists with room for a long session, and a play's name is made only for its line, so keeping them
    /// allocates nothing in play.
    /// </summary>
    private readonly List<(PlayOf Of, double Lead, int First)> _plays = new(256);
    private readonly List<double> _late = new(4096), _behind = new(4096);

    /// <summary>A play the bot pressed in: the controller's count, the free-play song (null for the weeks), the week and whether it had been paused.</summary>
    public readonly record struct PlayOf(int Play, string? Song, int Week, bool Paused)
    {
        public string Name => (Song ?? "Week " + Week.ToString(CultureInfo.InvariantCulture)) + (Paused ? " after a pause" : "");
    }

    /// <summary>Records a pass in <paramref name="of"/>, <paramref name="late"/> seconds after its note's time, the mixer's count <paramref name="behind"/> seconds behind the song's estimated position.</summary>
    public void Pressed(PlayOf of, double lead, double late, double behind)
    {
        if (_plays.Count == 0 || _plays[^1].Of != of)
            _plays.Add((of, lead, _late.Count));
        _late.Add(late);
        _behind.Add(behind);
    }

    /// <summary>One line a play: <c>bot play N, NAME: K presses, late on the clock (ms) A B …</c>.</summary>
    public IEnumerable<string> PressLines()
    {
        for (int i = 0; i < _plays.Count; i++)
        {
            var (of, lead, first) = _plays[i];
            int count = (i + 1 < _plays.Count ? _plays[i + 1].First : _late.Count) - first;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"bot play {of.Play}, {of.Name}: song lead {lead * 1000:0.00} ms, {count} presses, late on the clock (ms) {Ms(_late, first, count)}; mixer behind (ms) {Ms(_behind, first, count)}");
        }
    }

    private static string Ms(List<double> seconds, int first, int count) =>
        string.Join(' ', seconds.Skip(first).Take(count).Select(s => (s * 1000).ToString("0.00", CultureInfo.InvariantCulture)));

    /// <summary>The score of everything the bot played, fed by the game's judgements.</summary>
    public ScoreKeeper Score { get; } = new();

    /// <summary>Notes the bot saw in play in its last frame: spawned, and not yet passed, missed or removed.</summary>
    public int InPlay;

    /// <summary>Notes that were neither passed nor missed and are no longer in play: removed at the end of a week or a run.</summary>
    public int Removed => Spawned - Passes - Misses - InPlay;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"bot: weeks completed {WeeksCompleted}, passes {Passes}, misses {Misses}, notes spawned {Spawned}, removed {Removed}, in play {InPlay}, runs lost {RunsLost}, ads closed {AdsClosed}, score {Score.Score}, best combo {Score.BestCombo}, accuracy {Score.Accuracy:0.0}%");
}
