/// <summary>The best figures kept for the runs of weeks or for one song of free play.</summary>
public readonly record struct BestRecord(long Score, int Combo, float Accuracy)
{
    /// <summary>Which figures of <paramref name="run"/> beat this record.</summary>
    public (bool Score, bool Combo, bool Accuracy) BeatenBy(ScoreKeeper run) =>
        (run.Score > Score, run.BestCombo > Combo, run.Judged > 0 && run.Accuracy > Accuracy);
}
