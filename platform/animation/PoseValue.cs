using System.Numerics;

namespace Tunara.Platform;

/// <summary>The value of one channel in a pose: numbers in <see cref="Num"/>, assets in <see cref="Ref"/>.</summary>
internal struct PoseValue
{
    public Vector4 Num;
    public object? Ref;

    public PoseValue(Vector4 num, object? reference = null)
    {
        Num = num;
        Ref = reference;
    }

    public readonly bool SameAs(in PoseValue other) => Num == other.Num && ReferenceEquals(Ref, other.Ref);
}
