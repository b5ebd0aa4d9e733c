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
    /// controller counts its plays): the play's name and, press by press, seconds from the note's time on
    /// the week's clock to the press. The bot presses in the first frame that shows a note on its marker,
    /// so each press comes up to a frame after its note's time.
    /// </summary>
    public List<(int Play, string Name, double Lead, List<double> Late, List<double> Behind)> Presses { get; } = [];

    /// <summary>Records a pass of play <paramref name="play"/>, <paramref name="late"/> seconds after its note's time, the mixer's count <paramref name="behind"/> seconds behind the song's estimated position.</summary>
    /// <remarks><paramref name="expected"/> is the room a new play's record is given: the presses the play will have, so they go in without the lists growing in play.</remarks>
    public void Pressed(int play, string name, double lead, double late, double behind, int expected = 4)
    {
        if (Presses.Count == 0 || Presses[^1].Play != play || Presses[^1].Name != name)
            Presses.Add((play, name, lead, new List<double>(expected), new List<double>(expected)));
        Presses[^1].Late.Add(late);
        Presses[^1].Behind.Add(behind);
    }

    /// <summary>One line a play: <c>bot play N, NAME: K presses, late on the clock (ms) A B …</c>.</summary>
    public IEnumerable<string> PressLines() => Presses.Select(p => string.Create(CultureInfo.InvariantCulture,
        $"bot play {p.Play}, {p.Name}: song lead {p.Lead * 1000:0.00} ms, {p.Late.Count} presses, late on the clock (ms) {Ms(p.Late)}; mixer behind (ms) {Ms(p.Behind)}"));

    private static string Ms(List<double> seconds) => string.Join(' ', seconds.Select(s => (s * 1000).ToString("0.00", CultureInfo.InvariantCulture)));

    /// <summary>The score of everything the bot played, fed by the game's judgements.</summary>
    public ScoreKeeper Score { get; } = new();

    /// <summary>Notes the bot saw in play in its last frame: spawned, and not yet passed, missed or removed.</summary>
    public int InPlay;

    /// <summary>Notes that were neither passed nor missed and are no longer in play: removed at the end of a week or a run.</summary>
    public int Removed => Spawned - Passes - Misses - InPlay;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"bot: weeks completed {WeeksCompleted}, passes {Passes}, misses {Misses}, notes spawned {Spawned}, removed {Removed}, in play {InPlay}, runs lost {RunsLost}, ads closed {AdsClosed}, score {Score.Score}, best combo {Score.BestCombo}, accuracy {Score.Accuracy:0.0}%");
}
