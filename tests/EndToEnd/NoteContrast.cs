namespace Tunara.EndToEnd;

/// <summary>
/// Measures from screenshots of charted play at 540×960 how well notes stand out from what is behind them,
/// as the contrast ratio of relative luminances ((L1 + 0.05) / (L2 + 0.05), 1 to 21). Lanes are the
/// four columns of the arrow row; a note's path is its lane's column from the bottom of the window up to
/// the markers.
/// </summary>
public static class NoteContrast
{
    public static readonly int[] LaneX = [90, 210, 330, 450];
    public const int MarkerY = 215;

    /// <summary>Half the width of the path measured in each lane, in pixels: the middle of the arrow.</summary>
    public const int PathHalfWidth = 24;

    public static double Luminance((byte R, byte G, byte B) c)
    {
        static double Lin(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    public static double Ratio((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// A note of a screenshot, found down its lane's centre column: a run of note pixels with its dark
    /// backing above and below. Body is the run's median colour (its middle half, clear of the rim),
    /// Backing the mean of the backing pixels next to it.
    /// </summary>
    public readonly record struct FoundNote(int Lane, int Top, int Bottom, (byte R, byte G, byte B) Body, (byte R, byte G, byte B) Backing)
    {
        public double Contrast => Ratio(Body, Backing);
    }

    /// <summary>
    /// The height of a note down its centre column at 540×960, in pixels, from short to long: a run shorter
    /// is the stage showing between two backed notes of one lane, a longer one a hold's body.
    /// </summary>
    public const int MinNote = 48, MaxNote = 110;

    private static bool Dark((byte R, byte G, byte B) p, int limit) => p.R <= limit && p.G <= limit && p.B <= limit;

    /// <summary>The backed notes of a screenshot, between <paramref name="top"/> and <paramref name="bottom"/> rows.</summary>
    public static List<FoundNote> Notes(PngImage image, int top = 300, int bottom = 950, int dark = 10)
    {
        var found = new List<FoundNote>();
        for (int lane = 0; lane < 4; lane++)
        {
            int x = LaneX[lane];
            int y = top;
            while (y < bottom)
            {
                // A backing run, then the note, then the backing again.
                if (!Dark(image[x, y], dark))
                {
                    y++;
                    continue;
                }
                int darkStart = y;
                while (y < bottom && Dark(image[x, y], dark))
                    y++;
                if (y - darkStart < 2)
                    continue;
                int start = y;
                while (y < bottom && !Dark(image[x, y], dark))
                    y++;
                int end = y;
                int darkEnd = y;
                while (darkEnd < bottom && Dark(image[x, darkEnd], dark))
                    darkEnd++;
                if (end - start is < MinNote or > MaxNote || darkEnd - end < 2)
                    continue;
                int q = (end - start) / 4;
                var body = Enumerable.Range(start + q, end - start - 2 * q).Select(r => image[x, r]).OrderBy(Luminance).ToList();
                var backing = Enumerable.Range(darkStart, start - darkStart).Concat(Enumerable.Range(end, darkEnd - end)).Select(r => image[x, r]).ToList();
                found.Add(new FoundNote(lane, start, end, body[body.Count / 2],
                    ((byte)backing.Average(p => p.R), (byte)backing.Average(p => p.G), (byte)backing.Average(p => p.B))));
            }
        }
        return found;
    }

    /// <summary>
    /// Every pixel of each lane's path in a screenshot with no note in view, against that lane's note
    /// colour: the share below <paramref name="ratio"/> and the lowest contrast.
    /// </summary>
    public static (double ShareBelow, double Lowest)[] Path(PngImage background, IReadOnlyList<(byte R, byte G, byte B)> noteColours, double ratio = 3.0)
    {
        var result = new (double, double)[4];
        for (int lane = 0; lane < 4; lane++)
        {
            int below = 0, all = 0;
            double lowest = double.MaxValue;
            for (int y = MarkerY; y < background.Height; y++)
            {
                for (int x = LaneX[lane] - PathHalfWidth; x <= LaneX[lane] + PathHalfWidth; x++)
                {
                    double c = Ratio(noteColours[lane], background[x, y]);
                    all++;
                    if (c < ratio)
                        below++;
                    lowest = Math.Min(lowest, c);
                }
            }
            result[lane] = ((double)below / all, lowest);
        }
        return result;
    }
}
