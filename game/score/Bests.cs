/// <summary>
/// The player's bests in the saved preferences: one record for the runs of weeks and one per song of
/// free play (keys "best_score", "best_combo", "best_accuracy", and the same followed by "/" and the
/// song's folder name). A score is kept as text, as the integer list holds 32 bits.
/// </summary>
public static class Bests
{
    public const string ScoreKey = "best_score";
    public const string ComboKey = "best_combo";
    public const string AccuracyKey = "best_accuracy";

    /// <summary>The record of the weeks (<paramref name="song"/> null) or of a song.</summary>
    public static BestRecord Of(string? song)
    {
        var score = long.TryParse(Vexa.PlayerPrefs.GetString(Key(ScoreKey, song), "0"), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0;
        int combo = Math.Max(0, Vexa.PlayerPrefs.GetInt(Key(ComboKey, song), 0));
        float accuracy = Vexa.PlayerPrefs.GetFloat(Key(AccuracyKey, song), 0);
        return new BestRecord(score, combo, float.IsFinite(accuracy) ? Math.Clamp(accuracy, 0, 100) : 0);
    }

    /// <summary>
    /// Keeps every figure of <paramref name="run"/> that beats the record; answers the record now. A run
    /// still going (<paramref name="over"/> false) keeps its score and combo, which only grow, but not its
    /// accuracy, which is the run's only once it is over.
    /// </summary>
    public static BestRecord Record(string? song, ScoreKeeper run, bool over)
    {
        var old = Of(song);
        var (score, combo, accuracy) = old.BeatenBy(run);
        accuracy &= over;
        if (score)
            Vexa.PlayerPrefs.SetString(Key(ScoreKey, song), run.Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (combo)
            Vexa.PlayerPrefs.SetInt(Key(ComboKey, song), run.BestCombo);
        if (accuracy)
            Vexa.PlayerPrefs.SetFloat(Key(AccuracyKey, song), run.Accuracy);
        return new BestRecord(score ? run.Score : old.Score, combo ? run.BestCombo : old.Combo, accuracy ? run.Accuracy : old.Accuracy);
    }

    private static string Key(string key, string? song) => song is null ? key : key + "/" + song;
}
