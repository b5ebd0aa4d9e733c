using System.Numerics;

namespace Tunara.Platform;

/// <summary>The keys of one channel within a clip, in time order.</summary>
internal sealed class AnimationCurve(int channel, AnimationValueKind kind, bool relative, AnimationKey[] keys)
{
    public readonly int Channel = channel;
    public readonly AnimationValueKind Kind = kind;

    /// <summary>Key values are added to the value the member had when the animator bound.</summary>
    public readonly bool Relative = relative;

    public readonly AnimationKey[] Keys = keys;

    /// <summary>Index among all curves of the graph; animators keep resolved assets by it.</summary>
    public int Id;

    /// <summary>The value at a clip time: linear between numeric keys, the last key reached for the rest.</summary>
    public PoseValue Sample(float time, in PoseValue rest, object?[]? assets)
    {
        var keys = Keys;
        int i = IndexAt(keys, time);
        Vector4 v;
        if (i < 0)
        {
            i = 0;
            v = keys[0].Value;
        }
        else if (i == keys.Length - 1 || Kind is AnimationValueKind.Bool or AnimationValueKind.Asset)
            v = keys[i].Value;
        else
        {
            var a = keys[i];
            var b = keys[i + 1];
            float span = b.Time - a.Time;
            v = span <= 0 ? b.Value : Vector4.Lerp(a.Value, b.Value, (time - a.Time) / span);
        }
        if (Kind == AnimationValueKind.Asset)
            return new PoseValue(default, assets?[i]);
        return new PoseValue(Relative ? rest.Num + v : v, rest.Ref);
    }

    /// <summary>The last key at or before the time, or -1 before the first key.</summary>
    private static int IndexAt(AnimationKey[] keys, float time)
    {
        int lo = 0, hi = keys.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else
                hi = mid - 1;
        }
        return found;
    }
}
