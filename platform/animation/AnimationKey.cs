using System.Numerics;

namespace Tunara.Platform;

/// <summary>A value at a time of a clip. Numbers use x; bools are 0 or 1; colours are r, g, b, a.</summary>
internal readonly struct AnimationKey(float time, Vector4 value, string? assetPath = null)
{
    public readonly float Time = time;
    public readonly Vector4 Value = value;
    public readonly string? AssetPath = assetPath;
}
