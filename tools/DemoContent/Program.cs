namespace Tunara.Tools.DemoContent;

/// <summary>
/// Writes the demo scene's two sounds into resources/sounds/demo: a soft looping pad and a short
/// bell for the button. Deterministic: the same bytes every run.
/// Usage: DemoContent [resource folder] (default: resources of the repository).
/// </summary>
internal static class Program
{
    private const int Rate = 22050;

    private static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "../../../../../resources");
        var dir = Path.Combine(Path.GetFullPath(root), "sounds", "demo");
        Directory.CreateDirectory(dir);
        Wav.Write(Path.Combine(dir, "pad.wav"), Rate, Pad(4.0));
        Wav.Write(Path.Combine(dir, "bell.wav"), Rate, Bell(0.6));
        Console.WriteLine($"wrote {dir}/pad.wav and bell.wav");
        return 0;
    }

    /// <summary>A chord of three partials whose lengths are whole cycles of the loop, so it loops without a click.</summary>
    private static float[] Pad(double seconds)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        double[] freqs = [220, 277.5, 330];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double v = 0;
            foreach (var f in freqs)
                v += Math.Sin(2 * Math.PI * f * t) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * t / seconds + f));
            s[i] = (float)(v / freqs.Length * 0.5);
        }
        return s;
    }

    private static float[] Bell(double seconds)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Exp(-t * 7) * Math.Min(1, t * 400);
            s[i] = (float)(env * (0.6 * Math.Sin(2 * Math.PI * 880 * t) + 0.3 * Math.Sin(2 * Math.PI * 1320 * t) + 0.1 * Math.Sin(2 * Math.PI * 2640 * t)));
        }
        return s;
    }
}
