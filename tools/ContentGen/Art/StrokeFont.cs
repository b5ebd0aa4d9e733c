/*
 * Stores letters as polylines and joins them into words by shifting copies sideways. Layout
 * returns only geometry; the caller chooses scale and line thickness and measures the distance to
 * the strokes.
 */
using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>
/// A small rounded stroke font for the judgement words: each glyph is a few polylines on a
/// 4×6 grid (y down, baseline at 6), smoothed where the letter is curved.
/// </summary>
public static class StrokeFont
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Advance is the width a glyph takes before spacing. A stroke with a single point, as in '!',
    /// is drawn as a dot, and the space has an advance but no strokes. The 'O' repeats its first
    /// two points at the end so that the curve stays smooth where it closes.
    /// </summary>
    private static readonly Dictionary<char, (float Advance, List<Vector2>[] Strokes)> Glyphs = new()
    {
        ['S'] = (4, [Sdf.Smooth([V(3.5f, 0.9f), V(2.8f, 0.15f), V(1.8f, 0), V(0.8f, 0.3f), V(0.4f, 1.3f), V(1.1f, 2.4f), V(2.1f, 2.9f), V(3.2f, 3.6f), V(3.7f, 4.6f), V(3.2f, 5.7f), V(2.1f, 6), V(1, 5.8f), V(0.3f, 5.1f)])]),
        ['P'] = (3.8f, [[V(0.4f, 6), V(0.4f, 0)], Sdf.Smooth([V(0.4f, 0), V(2.1f, 0), V(3.2f, 0.6f), V(3.5f, 1.7f), V(3.1f, 2.8f), V(2.0f, 3.3f), V(0.4f, 3.3f)])]),
        ['O'] = (4.2f, [Sdf.Smooth([V(2.1f, 0), V(3.6f, 0.9f), V(4.1f, 3), V(3.6f, 5.1f), V(2.1f, 6), V(0.6f, 5.1f), V(0.1f, 3), V(0.6f, 0.9f), V(2.1f, 0), V(3.6f, 0.9f)])]),
        ['T'] = (4, [[V(0, 0), V(4, 0)], [V(2, 0), V(2, 6)]]),
        ['N'] = (4, [[V(0.3f, 6), V(0.3f, 0), V(3.7f, 6), V(3.7f, 0)]]),
        ['!'] = (1, [[V(0.5f, 0), V(0.5f, 3.9f)], [V(0.5f, 5.8f)]]),
        ['E'] = (3.6f, [[V(3.5f, 0), V(0.3f, 0), V(0.3f, 6), V(3.5f, 6)], [V(0.3f, 3), V(2.8f, 3)]]),
        ['A'] = (4.2f, [[V(0.1f, 6), V(2.1f, 0), V(4.1f, 6)], [V(0.8f, 4), V(3.4f, 4)]]),
        ['R'] = (4, [[V(0.4f, 6), V(0.4f, 0)], Sdf.Smooth([V(0.4f, 0), V(2.1f, 0), V(3.2f, 0.6f), V(3.5f, 1.7f), V(3.1f, 2.8f), V(2.0f, 3.3f), V(0.4f, 3.3f)]), [V(2.0f, 3.3f), V(3.7f, 6)]]),
        ['L'] = (3.4f, [[V(0.3f, 0), V(0.3f, 6), V(3.3f, 6)]]),
        ['Y'] = (4.2f, [[V(0.1f, 0), V(2.1f, 3.1f), V(4.1f, 0)], [V(2.1f, 3.1f), V(2.1f, 6)]]),
        [' '] = (1.6f, []),
    };

    /// <summary>Lays out a word; returns its strokes in glyph units and its total width.</summary>
    public static (List<List<Vector2>> Strokes, float Width) Layout(string text, float spacing = 1.3f)
    {
        var strokes = new List<List<Vector2>>();
        float x = 0;
        foreach (var ch in text)
        {
            // Lookup is case-sensitive, and a missing letter stops the layout with an exception.
            if (!Glyphs.TryGetValue(ch, out var g))
                throw new ArgumentException($"the stroke font has no glyph for '{ch}'");
            foreach (var s in g.Strokes)
                strokes.Add(s.Select(p => p + new Vector2(x, 0)).ToList());
            x += g.Advance + spacing;
        }
        // The last letter's spacing is taken off again: "OOPS" measures 16.2 + 3 × 1.3 = 20.1.
        return (strokes, x - spacing);
    }
}
