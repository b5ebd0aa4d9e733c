using System.Numerics;
using Raylib_cs;
using Tunara.Platform.Desktop;
using RlColor = Raylib_cs.Color;

namespace EndToEnd;

/// <summary>
/// The frame target's partial redraw against a whole one, on a simulated target that keeps its pixels:
/// each frame's calls go through <see cref="RetainedFrame"/>, only the area it answers is redrawn (a
/// scissor: the calls it names, clipped to the area), and the target must then equal the frame drawn whole.
/// </summary>
public class PartialRedrawTests
{
    /// <summary>A picture of ints: blending makes a pixel depend on what was under it, so a stale or doubled draw shows.</summary>
    private sealed class Target(int width, int height)
    {
        public readonly int Width = width, Height = height;
        public readonly int[] Pixels = new int[width * height];

        public void Make(in DrawCommand c, PixelRect clip)
        {
            // A copy is no draw: the scissor does not hold it.
            if (c.Kind == DrawKind.Blit)
                clip = new PixelRect(0, 0, Width, Height);
            var r = c.R1;
            int x0 = Math.Max(clip.X, (int)MathF.Floor(r.X)), y0 = Math.Max(clip.Y, (int)MathF.Floor(r.Y));
            int x1 = Math.Min(clip.X + clip.Width, (int)MathF.Ceiling(r.X + r.Width));
            int y1 = Math.Min(clip.Y + clip.Height, (int)MathF.Ceiling(r.Y + r.Height));
            if (c.Kind == DrawKind.Clear)
                (x0, y0, x1, y1) = (clip.X, clip.Y, clip.X + clip.Width, clip.Y + clip.Height);
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                {
                    ref int p = ref Pixels[y * Width + x];
                    p = c.Kind switch
                    {
                        DrawKind.Blit => (int)c.Texture * 1_000_003 + x * 7 + y * 131, // the cached picture, pixel for pixel
                        DrawKind.Clear => c.Color.R,
                        _ => unchecked(p * 31 + c.Color.R + c.Color.G * 256 + (int)c.Texture * 65536),
                    };
                }
            }
        }
    }

    private sealed record Shape(float X, float Y, float W, float H, byte Colour, uint Texture);

    /// <summary>Gives the frame's calls to the retained frame as the renderers do: a background copy or a clear, then the shapes.</summary>
    private static List<DrawCommand> Collect(RetainedFrame frame, uint? background, List<Shape> shapes)
    {
        var calls = new List<DrawCommand>();
        void Add(DrawCommand c, Vector2 min, Vector2 max)
        {
            calls.Add(c);
            frame.Add(c, min, max, Vector2.Zero, blend: true);
        }
        if (background is { } picture)
            Add(new DrawCommand(DrawKind.Blit) { Texture = picture, R1 = new Rectangle(0, 0, frame.Width, frame.Height) }, Vector2.Zero, new(frame.Width, frame.Height));
        else
            Add(new DrawCommand(DrawKind.Clear) { Color = new RlColor(9, 0, 0, 255) }, new(float.NegativeInfinity), new(float.PositiveInfinity));
        foreach (var s in shapes)
            Add(new DrawCommand(DrawKind.Rectangle) { R1 = new Rectangle(s.X, s.Y, s.W, s.H), Color = new RlColor(s.Colour, (byte)1, (byte)0, (byte)255), Texture = s.Texture },
                new(s.X, s.Y), new(s.X + s.W, s.Y + s.H));
        return calls;
    }

    /// <summary>
    /// Frames of shapes that mostly stay, some moving, some changing colour or texture, now and then one
    /// added, removed or placed where no number is (NaN), some past the window's edge; the background
    /// changes picture or goes (a clear instead), the window is resized half way, and now and then the
    /// caller asks for the whole frame (a picture's pixels changed). Every frame must equal a whole redraw,
    /// and most must have redrawn less than the window.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 3000)]
    [InlineData(5, 3000)]
    public void Every_frame_equals_a_whole_redraw(int seed, long joinBelow)
    {
        var random = new Random(seed);
        var frame = new RetainedFrame();
        var target = new Target(480, 320);
        var shapes = Enumerable.Range(0, 40).Select(_ => new Shape(random.Next(-20, 480), random.Next(-20, 320), random.Next(1, 24), random.Next(1, 24), 1, 0)).ToList();
        uint? background = 1;
        int smaller = 0, unchanged = 0, most = 0;
        for (int n = 0; n < 400; n++)
        {
            if (n == 200)
                target = new Target(300, 420);
            int pick = random.Next(shapes.Count);
            // Several shapes a frame move, so that many areas change at once and some must be joined.
            for (int moves = random.Next(3) == 0 ? 0 : random.Next(40); moves > 0; moves--)
            {
                int m = random.Next(shapes.Count);
                shapes[m] = moves % 2 == 0 ? shapes[m] with { X = shapes[m].X + random.Next(-8, 9), Y = shapes[m].Y + random.Next(-8, 9) }
                    : shapes[m] with { Colour = (byte)random.Next(256) };
            }
            switch (random.Next(12))
            {
                case 0:
                    shapes[pick] = shapes[pick] with { X = shapes[pick].X + random.Next(-8, 9), Y = shapes[pick].Y + random.Next(-8, 9) };
                    break;
                case 1:
                    shapes[pick] = shapes[pick] with { Colour = (byte)random.Next(256) };
                    break;
                case 2:
                    shapes[pick] = shapes[pick] with { Texture = (uint)random.Next(3) };
                    break;
                case 3 when shapes.Count < 60:
                    shapes.Insert(pick, new Shape(random.Next(-20, 480), random.Next(-20, 320), random.Next(1, 24), random.Next(1, 24), 7, 0));
                    break;
                case 4 when shapes.Count > 2:
                    shapes.RemoveAt(pick);
                    break;
                case 5 when random.Next(10) == 0:
                    shapes[pick] = shapes[pick] with { X = float.NaN };
                    break;
                case 6 when random.Next(8) == 0:
                    background = random.Next(4) == 0 ? null : (uint)random.Next(1, 4);
                    break;
                case 7 when random.Next(4) == 0:
                    // Order matters where shapes overlap: two swap places in the list.
                    int other = random.Next(shapes.Count);
                    (shapes[pick], shapes[other]) = (shapes[other], shapes[pick]);
                    break;
            }
            bool whole = random.Next(25) == 0;
            frame.Begin(target.Width, target.Height);
            var calls = Collect(frame, background, shapes);
            var areas = frame.Changed(whole, joinBelow).ToList();
            var full = new PixelRect(0, 0, target.Width, target.Height);
            Assert.True(areas.Count <= RetainedFrame.MaxAreas, $"frame {n}: {areas.Count} areas");
            most = Math.Max(most, areas.Count);
            foreach (var a in areas)
            {
                Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= target.Width && a.Y + a.Height <= target.Height, $"frame {n}: {a} leaves the window");
                Assert.DoesNotContain(areas, b => b != a && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height);
            }
            frame.DrawLeadingCopies(areas, (in DrawCommand c) => target.Make(c, full));
            foreach (var a in areas)
                frame.Draw(a, (in DrawCommand c) => target.Make(c, a));
            if (areas.Count == 0)
                unchanged++;
            else if (areas.Sum(a => a.Width * a.Height) < target.Width * target.Height)
                smaller++;
            var expected = new Target(target.Width, target.Height);
            foreach (var c in calls)
                expected.Make(c, full);
            Assert.True(expected.Pixels.AsSpan().SequenceEqual(target.Pixels), $"frame {n} (areas {string.Join(' ', areas)}) differs from a whole redraw");
        }
        Assert.True(smaller > 100, $"only {smaller} frames redrew less than the window");
        Assert.True(unchanged > 10, $"only {unchanged} frames were found unchanged");
        Assert.True(frame.Joins > 0, $"areas were joined only {frame.Joins} times, at most {most} areas");
    }

    [Fact]
    public void The_areas_are_the_changed_tiles_and_new_sizes_and_requests_redraw_it_all()
    {
        var frame = new RetainedFrame();
        void Frame(int w, int h, float x)
        {
            frame.Begin(w, h);
            var c = new DrawCommand(DrawKind.Rectangle) { R1 = new Rectangle(x, 40, 5, 5), Color = new RlColor(1, 2, 3, 255) };
            frame.Add(c, new(x, 40), new(x + 5, 45), Vector2.Zero, blend: true);
            var still = new DrawCommand(DrawKind.Rectangle) { R1 = new Rectangle(90, 5, 5, 5), Color = new RlColor(1, 2, 3, 255) };
            frame.Add(still, new(90, 5), new(95, 10), Vector2.Zero, blend: true);
        }
        var all = new PixelRect(0, 0, 200, 100);
        Frame(200, 100, 10);
        Assert.Equal([all], frame.Changed(whole: false)); // nothing known yet
        Frame(200, 100, 10);
        Assert.Empty(frame.Changed(whole: false));
        Frame(200, 100, 10);
        Assert.Equal([all], frame.Changed(whole: true));
        // Moved from x 10 to 40 (with a pixel of margin: tiles 0 and 1, rows 1): the old place and the new.
        Frame(200, 100, 40);
        Assert.Equal([new PixelRect(0, 32, 64, 32)], frame.Changed(whole: false));
        // Moved to x 150: the old tile and the new one, apart.
        Frame(200, 100, 150);
        Assert.Equal([new PixelRect(32, 32, 32, 32), new PixelRect(128, 32, 32, 32)], frame.Changed(whole: false).OrderBy(r => r.X));
        Frame(150, 100, 40);
        Assert.Equal([new PixelRect(0, 0, 150, 100)], frame.Changed(whole: false));
        // The same call in another blend state is another call.
        frame.Begin(150, 100);
        frame.Add(new DrawCommand(DrawKind.Rectangle) { R1 = new Rectangle(40, 40, 5, 5), Color = new RlColor(1, 2, 3, 255) }, new(40, 40), new(45, 45), Vector2.Zero, blend: false);
        frame.Add(new DrawCommand(DrawKind.Rectangle) { R1 = new Rectangle(90, 5, 5, 5), Color = new RlColor(1, 2, 3, 255) }, new(90, 5), new(95, 10), Vector2.Zero, blend: true);
        Assert.Equal([new PixelRect(32, 32, 32, 32)], frame.Changed(whole: false));
    }

    [Fact]
    public void Areas_are_joined_while_the_joint_box_adds_fewer_pixels_than_asked()
    {
        foreach (var (joinBelow, expected) in new (long, PixelRect[])[]
        {
            (0, [new(32, 32, 32, 32), new(128, 32, 32, 32)]),
            (2048, [new(32, 32, 32, 32), new(128, 32, 32, 32)]), // the box adds exactly 2048
            (2049, [new(32, 32, 128, 32)]),
        })
        {
            var frame = new RetainedFrame();
            foreach (float x in new[] { 40f, 150f })
            {
                frame.Begin(200, 100);
                frame.Add(new DrawCommand(DrawKind.Rectangle) { R1 = new Rectangle(x, 40, 5, 5), Color = new RlColor(1, 2, 3, 255) }, new(x, 40), new(x + 5, 45), Vector2.Zero, blend: true);
                frame.Changed(whole: false, joinBelow).ToList();
            }
            frame.Begin(200, 100);
            frame.Add(new DrawCommand(DrawKind.Rectangle) { R1 = new Rectangle(40, 40, 5, 5), Color = new RlColor(1, 2, 3, 255) }, new(40, 40), new(45, 45), Vector2.Zero, blend: true);
            Assert.Equal(expected, frame.Changed(whole: false, joinBelow).OrderBy(r => r.X));
        }
    }

    /// <summary>
    /// The real window: the bot plays a hand-written beatmap (taps every quarter second in turn, a hold)
    /// with the redraw check on, which reads every frame back as a screenshot does, draws it again whole
    /// and compares. No frame may differ, and most must have been partial.
    /// </summary>
    [Tunara.EndToEnd.WindowFact]
    public void In_the_window_presented_in_parts_every_frame_is_whole_on_screen() => CheckInTheWindow(plainSwap: false, uncapped: false);

    [Tunara.EndToEnd.WindowFact]
    public void In_the_window_presented_in_parts_uncapped_every_frame_is_whole_on_screen() => CheckInTheWindow(plainSwap: false, uncapped: true);

    [Tunara.EndToEnd.WindowFact]
    public void In_the_window_swapped_every_partly_redrawn_frame_equals_its_whole_redraw() => CheckInTheWindow(plainSwap: true, uncapped: false);

    /// <summary>
    /// Fullscreen and back, a resize and a pause while presenting in parts: each change is swapped once (a
    /// software driver keeps the old size's back buffer until then; a copy of the new size's areas from it
    /// was an X error that ended the game), and every present in between shows the whole frame.
    /// </summary>
    [Tunara.EndToEnd.WindowFact]
    public void In_the_window_presented_in_parts_the_window_may_change_size_and_state()
    {
        // Uncapped, each present waits for the next frame's step.
        foreach (var fps in new[] { "60", "uncapped" })
            ChangeTheWindow(fps);
    }

    private static void ChangeTheWindow(string fps)
    {
        using var run = new Tunara.EndToEnd.AppRun();
        run.Environment["TUNARA_REDRAW_CHECK"] = "1";
        var script = run.Write("changes.txt", "0.5 key tap F11\n1.0 key tap F11\n1.5 resize 600 800\n2.0 pause\n2.3 resume\n2.5 resize 540 960\n3.2 quit\n");
        Assert.True(run.Run(["--scene", "MHome", "--no-audio", "--fps", fps, "--input-script", script]) == 0, run.Report);
        Tunara.EndToEnd.Skipped.If(!run.Log.Contains("Present: the window's back buffer keeps the frame", StringComparison.Ordinal),
            "the X server's GL offers no GLX_MESA_copy_sub_buffer: the window swaps");
        var line = run.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("TUNARA_REDRAW_CHECK ", StringComparison.Ordinal));
        Assert.True(line is not null, run.Report);
        var f = line.Split(' ');
        Assert.True(f[2] == "0" && f[9] == "0" && int.Parse(f[8], System.Globalization.CultureInfo.InvariantCulture) > 0, $"{line}\n{run.Log}");
        // Every frame to the end, past the last count printed.
        Assert.DoesNotContain("Redraw check: after the present", run.Log);
        Assert.DoesNotContain("differs from its whole redraw", run.Log);
    }

    private static void CheckInTheWindow(bool plainSwap, bool uncapped)
    {
        using var run = new Tunara.EndToEnd.AppRun();
        run.Environment["TUNARA_REDRAW_CHECK"] = "1";
        if (plainSwap)
            run.Environment["TUNARA_PLAIN_SWAP"] = "1";
        var dir = Path.Combine(run.DataFolder, "songs", "Steps");
        Tunara.Testing.TestFiles.Wav(Path.Combine(dir, "song.wav"), 8000 * 8, rate: 8000, tone: true);
        var notes = string.Concat(Enumerable.Range(0, 20).Select(i => $"{64 + 128 * (i % 4)},192,{1000 + 250 * i},1,0,0:0:0:0:\n"));
        var file = Path.Combine(dir, "steps.osu");
        File.WriteAllText(file, "osu file format v14\n\n[General]\nAudioFilename: song.wav\nMode: 3\n\n[Metadata]\nTitle:Steps\nVersion:Turns\n\n" +
            "[Difficulty]\nCircleSize:4\nOverallDifficulty:5\n\n[TimingPoints]\n0,500,4,2,0,100,1,0\n\n[HitObjects]\n" + notes + "192,192,2000,128,0,4000:0:0:0:0:\n");
        string[] args = ["--play", file, "--bot", "--no-audio", "--seconds", "5"];
        Assert.True(run.Run(uncapped ? [.. args, "--fps", "uncapped"] : args) == 0, run.Report);
        var line = run.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("TUNARA_REDRAW_CHECK ", StringComparison.Ordinal));
        Assert.True(line is not null, run.Report);
        // TUNARA_REDRAW_CHECK frames differing partial N share S screen CHECKED DIFFERING
        var f = line.Split(' ');
        int Number(int i) => int.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
        int frames = Number(1), differing = Number(2), partial = Number(4), screenChecked = Number(8), screenDiffering = Number(9);
        Assert.True(differing == 0, $"{differing} of {frames} frames differ from their whole redraw\n{run.Log}");
        // Uncapped without the partial present every frame is drawn whole (nothing to check then).
        bool copies = run.Log.Contains("Present: the window's back buffer keeps the frame", StringComparison.Ordinal);
        Tunara.EndToEnd.Skipped.If(!copies && !plainSwap, "the X server's GL offers no GLX_MESA_copy_sub_buffer: the window swaps");
        Assert.True(copies != plainSwap, run.Log);
        if (!plainSwap || !uncapped)
            Assert.True(partial > frames / 2, $"only {partial} of {frames} frames were redrawn in part: {line}");
        // Presented in parts (all but the frames the window changed in, which are swapped), the screen
        // read from the X server must show every frame whole.
        Assert.True(copies ? screenChecked > frames * 9 / 10 && screenDiffering == 0 : screenChecked == 0, $"{line}\n{run.Log}");
    }
}
