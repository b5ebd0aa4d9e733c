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

    /// <summary>The score of everything the bot played, fed by the game's judgements.</summary>
    public ScoreKeeper Score { get; } = new();

    /// <summary>Notes that were neither passed nor missed: removed at the end of a week or a run, or still live.</summary>
    public int Removed => Spawned - Passes - Misses;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"bot: weeks completed {WeeksCompleted}, passes {Passes}, misses {Misses}, notes spawned {Spawned}, removed {Removed}, runs lost {RunsLost}, ads closed {AdsClosed}, score {Score.Score}, best combo {Score.BestCombo}, accuracy {Score.Accuracy:0.0}%");
}
