namespace Tunara.Platform;

/// <summary>The current engine's random numbers; seedable for repeatable runs.</summary>
public static class Random
{
    private static System.Random R => Engine.Current.Rng;

    /// <summary>An integer in [min, max); min itself when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)R.NextDouble();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed) => Engine.Current.Rng = new System.Random(seed);
}
