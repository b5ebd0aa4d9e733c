namespace Tunara.Platform;

/// <summary>What a rewarded video grants when watched to the end.</summary>
public sealed class AdReward : EventArgs
{
    public AdReward(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }

    public double Amount { get; }
    public string Type { get; }
}
