namespace Tunara.ContentGen.Audio;

/// <summary>
/// Trapezoidal state-variable filter; stays stable while its cutoff moves every sample, which the
/// formant glides and filter envelopes need.
/// </summary>
public struct Svf
{
    private float _ic1, _ic2, _g, _k, _a1, _a2, _a3;

    public float Low, Band, High;

    public void Set(float cutoff, float q, float sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        _g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    /// <summary>Band-pass output scaled to unity gain at the centre.</summary>
    public readonly float UnitBand => Band * _k;
}
