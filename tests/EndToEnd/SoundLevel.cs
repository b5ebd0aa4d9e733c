namespace Tunara.EndToEnd;

/// <summary>Loudness of recorded 16-bit samples, in 50 ms windows.</summary>
public static class SoundLevel
{
    /// <summary>The loudest window's RMS, as a fraction of full scale; 0 for an empty recording.</summary>
    public static double PeakWindowRms(short[] samples, int sampleRate = 44100, int channels = 2)
    {
        int window = sampleRate * channels / 20;
        double best = 0;
        for (int start = 0; start + window <= samples.Length; start += window)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++)
                sum += (double)samples[i] * samples[i];
            best = Math.Max(best, Math.Sqrt(sum / window) / 32768.0);
        }
        return best;
    }
}
