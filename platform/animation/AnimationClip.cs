namespace Tunara.Platform;

/// <summary>Curves over a length of seconds; a state samples its clip at its own time.</summary>
internal sealed class AnimationClip(float length, AnimationCurve[] curves)
{
    public static readonly AnimationClip Empty = new(0, []);

    public readonly float Length = length;
    public readonly AnimationCurve[] Curves = curves;

    /// <summary>For each channel of the graph, the index of this clip's curve for it, or -1.</summary>
    public int[] CurveByChannel = [];

    /// <summary>Clip time of a state time: wrapped when looping, held at the end otherwise.</summary>
    public float ClipTime(float stateTime, bool loop)
    {
        if (Length <= 0)
            return 0;
        if (loop)
        {
            var t = stateTime % Length;
            return t < 0 ? t + Length : t;
        }
        return Math.Min(stateTime, Length);
    }

    internal void IndexChannels(int channelCount)
    {
        var map = new int[channelCount];
        Array.Fill(map, -1);
        for (int i = 0; i < Curves.Length; i++)
            map[Curves[i].Channel] = i;
        CurveByChannel = map;
    }
}
