/*
 * Tests the generated content from two sides: the committed files are opened and measured, and the
 * generator is run again to see whether it still produces them. Songs are decoded through
 * `RaylibDecoder` and checked for length, loop seam and peak, sprites for their metadata and
 * borders. The last test compares two fresh runs with each other, then with the committed sprites,
 * sounds and song facts. A change to the generator that alters one of those therefore needs the
 * regenerated files committed with it.
 */
using System.Text.Json;
using Tunara.Testing;

namespace Tunara.ContentGen.Tests;

/// <summary>Checks on the files committed under resources/, which the generator made.</summary>
public sealed class GeneratedContentTests
{
    private static readonly string Resources = Repo.Resources;

    public static TheoryData<string> SongTracks()
    {
        var data = new TheoryData<string>();
        // The cases follow the generator's own song list, so a song added there is tested here
        // without an edit, and fails until both its tracks exist.
        foreach (var plan in Audio.Songs.All)
        {
            data.Add($"songs/{plan.Name}/Inst.qoa");
            data.Add($"songs/{plan.Name}/Voices.qoa");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SongTracks))]
    public void SongTrackIsLongLoopsWithoutAJumpAndDoesNotClip(string track)
    {
        var wave = RaylibDecoder.LoadWave(Path.Combine(Resources, track));
        Assert.True(wave.Frames >= 60 * wave.Rate, $"{track} lasts {wave.Frames / (double)wave.Rate:0.0} s");
        for (int c = 0; c < wave.Channels; c++)
        {
            short At(int frame) => wave.Samples[frame * wave.Channels + c];
            var steps = new int[wave.Frames - 1];
            for (int i = 1; i < wave.Frames; i++)
                steps[i - 1] = Math.Abs(At(i) - At(i - 1));
            Array.Sort(steps);
            // The seam is held to a percentile, not to the largest step, so a few sharp attacks
            // cannot excuse a click. For 60 s at 32,000 Hz there are 1,919,999 steps and the index
            // is 1,918,079, which leaves 1,919 steps above it.
            int typical = steps[(int)(steps.Length * 0.999)];
            // When the track loops, its last sample is followed by its first.
            int seam = Math.Abs(At(0) - At(wave.Frames - 1));
            Assert.True(seam <= typical, $"{track} channel {c}: loop seam jumps {seam}, the track's 99.9th percentile step is {typical}");
            // The cast to int matters: `Math.Abs` on a short of -32768 throws. The peak is taken
            // over all channels together.
            Assert.True(steps[^1] < 65535 && wave.Samples.Max(s => Math.Abs((int)s)) < 32500, $"{track} reaches full scale");
        }
    }

    [Fact]
    public void EverySpriteHasItsMetaAndBordersFitInside()
    {
        var pngs = Directory.GetFiles(Path.Combine(Resources, "sprites"), "*.png");
        var names = pngs.Select(p => Path.GetFileNameWithoutExtension(p)).ToHashSet();
        string[] required = ["note_left", "note_up", "note_down", "note_right", "target_left", "target_right", "judge_1", "judge_2", "judge_3",
            "hero_a_idle_0", "hero_a_dance_3", "hero_b_idle_1", "hero_b_dance_0", "background", "button", "panel", "app_icon"];
        Assert.All(required, r => Assert.Contains(r, names));
        foreach (var png in pngs)
        {
            // A null extension strips the old one with its dot, so "panel.png" is paired with
            // "panel.sprite.json".
            var meta = Path.ChangeExtension(png, null) + ".sprite.json";
            Assert.True(File.Exists(meta), $"{meta} is missing");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(meta));
            Assert.True(doc.RootElement.GetProperty("pixelsPerUnit").GetSingle() > 0);
            // The border is optional. Here x and z are taken across the width, y and w across the
            // height, and the strict comparison leaves some of the image between them: 20 + 20
            // fails on a width of 40.
            if (doc.RootElement.TryGetProperty("border", out var b))
            {
                var image = RaylibDecoder.LoadPng(png);
                Assert.True(b.GetProperty("x").GetSingle() + b.GetProperty("z").GetSingle() < image.Width, $"{png}: borders wider than the image");
                Assert.True(b.GetProperty("y").GetSingle() + b.GetProperty("w").GetSingle() < image.Height, $"{png}: borders taller than the image");
            }
        }
    }

    [Fact]
    public void GenerationIsDeterministic()
    {
        var a = Directory.CreateTempSubdirectory("contentgen-a-").FullName;
        var b = Directory.CreateTempSubdirectory("contentgen-b-").FullName;
        try
        {
            var files = Generator.Run(a, songBars: 1);
            // The two runs must name the same files before the loop reads each name from both
            // folders.
            Assert.Equal(files, Generator.Run(b, songBars: 1));
            foreach (var f in files)
                Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), $"{f} differs between runs");
            // The shipped files are this code's output; sprites, sounds and song facts do not depend on the song length.
            foreach (var f in files.Where(f => f.StartsWith("sprites/") || f.StartsWith("sounds/") || f.EndsWith("/song.json")))
                Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Resources, f))), $"resources/{f} is stale: rerun the generator");
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }
}
