/// <summary>
/// The figures of a stretch of play (a week, a run, a bot's session), kept from its judgements: the
/// score, the combo and the best combo, the count of each judgement and the accuracy.
/// </summary>
/// <remarks>
/// A pass scores <see cref="SpotOnPoints"/> or <see cref="NearlyPoints"/> times the multiplier of the
/// combo it makes: ×1 for the first nine passes in a row, ×2 from the tenth, ×3 from the twentieth, ×4
/// from the thirtieth on. A miss or a press that finds no note breaks the combo. Accuracy weighs SPOT ON
/// as 100 %, NEARLY as 50 %, misses and empty presses as 0, so mashing the lanes lowers it. A hold of a
/// chart kept to its end scores <see cref="HeldPoints"/> times the multiplier and counts 100 %, one let go
/// early breaks the combo and counts 0. A chart's press scores and counts by the tier of its judge that took
/// it (<see cref="JudgeTier"/>), and one outside every window (<see cref="Judgement.Free"/>) costs nothing.
/// </remarks>
public sealed class ScoreKeeper
{
    public const int SpotOnPoints = 300;
    public const int NearlyPoints = 100;
    public const int HeldPoints = 100;
    public const int ComboStep = 10;
    public const int MaxMultiplier = 4;

    public long Score { get; private set; }
    public int Combo { get; private set; }
    public int BestCombo { get; private set; }
    public int SpotOn { get; private set; }
    public int Nearly { get; private set; }
    public int Early { get; private set; }
    public int Late { get; private set; }
    public int Misses { get; private set; }
    public int EmptyPresses { get; private set; }
    public int HoldsHeld { get; private set; }
    public int HoldsDropped { get; private set; }

    /// <summary>A chart's presses outside every window: counted, never judged.</summary>
    public int FreePresses { get; private set; }

    private readonly Dictionary<string, int> _tiers = [];
    private double _shares;

    /// <summary>How many presses a tier of a chart's judge took, by the tier's name.</summary>
    public int CountOf(string tier) => _tiers.GetValueOrDefault(tier);

    /// <summary>Judgements counted so far, empty presses and hold ends included.</summary>
    public int Judged => SpotOn + Nearly + Misses + EmptyPresses + HoldsHeld + HoldsDropped;

    /// <summary>The multiplier of the combo as it stands (the last pass got it).</summary>
    public int Multiplier => MultiplierOf(Combo);

    /// <summary>Percent, 0..100; 100 before any judgement.</summary>
    public float Accuracy => Judged == 0 ? 100f : (float)(_shares * 100 / Judged);

    public static int MultiplierOf(int combo) => Math.Min(1 + combo / ComboStep, MaxMultiplier);

    public void Add(Judgement j)
    {
        if (j.Tier is { } tier && j.Kind is JudgementKind.SpotOn or JudgementKind.Nearly)
        {
            Tiered(j, tier);
            return;
        }
        if (j.Free)
        {
            FreePresses++;
            return;
        }
        switch (j.Kind)
        {
            case JudgementKind.SpotOn:
            case JudgementKind.Nearly:
                Combo++;
                BestCombo = Math.Max(BestCombo, Combo);
                Score += (j.Kind == JudgementKind.SpotOn ? SpotOnPoints : NearlyPoints) * MultiplierOf(Combo);
                if (j.Kind == JudgementKind.SpotOn)
                {
                    SpotOn++;
                    _shares += 1;
                }
                else
                {
                    Nearly++;
                    _shares += 0.5;
                }
                if (j.IsEarly)
                    Early++;
                else if (j.IsLate)
                    Late++;
                break;
            case JudgementKind.Miss:
                Misses++;
                Combo = 0;
                break;
            case JudgementKind.Held:
                HoldsHeld++;
                _shares += 1;
                Score += HeldPoints * MultiplierOf(Combo);
                break;
            case JudgementKind.Dropped:
                HoldsDropped++;
                Combo = 0;
                break;
            default:
                EmptyPresses++;
                Combo = 0;
                break;
        }
    }

    private void Tiered(Judgement j, JudgeTier tier)
    {
        Combo = tier.BreaksCombo ? 0 : Combo + 1;
        BestCombo = Math.Max(BestCombo, Combo);
        Score += tier.Points * MultiplierOf(Combo);
        _shares += tier.Accuracy;
        _tiers[tier.Name] = CountOf(tier.Name) + 1;
        if (j.Kind == JudgementKind.SpotOn)
            SpotOn++;
        else
            Nearly++;
        if (j.IsEarly)
            Early++;
        else if (j.IsLate)
            Late++;
    }

    public void Reset()
    {
        _tiers.Clear();
        _shares = 0;
        FreePresses = 0;
        Score = 0;
        Combo = BestCombo = SpotOn = Nearly = Early = Late = Misses = EmptyPresses = HoldsHeld = HoldsDropped = 0;
    }
}
