using Tunara.Platform;

/// <summary>
/// The values a run takes from outside its input, such as where the sound device says the song is or
/// how much buffer it reports. Each is taken with the value a run on the simulated clock would have
/// had (its plain value): a recorder notes every one that came out otherwise, and a replay gives back
/// what the recorded run took, in the same frame and order, whatever this machine's device says.
/// </summary>
public static class RunValues
{
    /// <summary>Who hears the values taken: a recorder or a replay; none outside them.</summary>
    public static IRunValues? Tap;

    static RunValues() => StaticSlots.Register(() => Tap = null);

    /// <summary>The value the run goes on with: <paramref name="value"/>, or in a replay the one its run took here.</summary>
    public static double Take(double plain, double value) => Tap is { } tap ? tap.Take(plain, value) : value;
}

/// <summary>What <see cref="RunValues"/> tells: a value taken, with its plain value; it answers the value to go on with.</summary>
public interface IRunValues
{
    double Take(double plain, double value);
}
