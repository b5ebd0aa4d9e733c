using Tunara.ContentGen.Art;
using Tunara.ContentGen.Audio;
using Tunara.ContentGen.Charts;
using Tunara.ContentGen.Encoding;

namespace Tunara.ContentGen;

/// <summary>Writes every generated resource below an output folder; the same bytes on every run.</summary>
public static class Generator
{
    /// <summary>
    /// Generates songs, sounds and sprites. <paramref name="songBars"/> shortens the songs (for quick
    /// checks); the shipped files are made with the full length.
    /// </summary>
    public static IReadOnlyList<string> Run(string outDir, int? songBars = null, TextWriter? log = null)
    {
        var written = new List<string>();
        void Save(string relative, byte[] bytes)
        {
            var path = Path.Combine(outDir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            lock (written)
                written.Add(relative.Replace('\\', '/'));
            log?.WriteLine($"{relative.Replace('\\', '/'),-44} {bytes.Length,10:N0} bytes");
        }

        Parallel.ForEach(Songs.All, plan =>
        {
            var tracks = SongRenderer.Render(plan, songBars);
            Save(Path.Combine("songs", plan.Name, "Inst.qoa"), QoaEncoder.Encode(tracks.Inst, SongTracks.Channels, tracks.SampleRate));
            Save(Path.Combine("songs", plan.Name, "Voices.qoa"), QoaEncoder.Encode(tracks.Voices, SongTracks.Channels, tracks.SampleRate));
            // The song list of free play shows the tempo, and the game's tests keep every note on it from
            // the first downbeat; the length comes from the tracks themselves.
            Save(Path.Combine("songs", plan.Name, "song.json"), System.Text.Encoding.UTF8.GetBytes(plan.TempoJson()));
            Save(Path.Combine("songs", plan.Name, plan.Name + ".sm"), ChartFile(plan, songBars));
        });

        foreach (var (name, pcm) in SoundEffects.All())
            Save(Path.Combine("sounds", name + ".wav"), WavWriter.Encode(pcm, 1, SoundEffects.SampleRate));

        // Each picture already paints its rows in parallel.
        foreach (var sprite in SpriteSheet.All())
        {
            Save(Path.Combine("sprites", sprite.Name + ".png"), PngWriter.Encode(sprite.Image.Width, sprite.Image.Height, sprite.Image.ToRgba()));
            Save(Path.Combine("sprites", sprite.Name + ".sprite.json"), sprite.MetaJson());
        }

        written.Sort(StringComparer.Ordinal);
        return written;
    }
    /// <summary>
    /// The step file of a song: its charts written from the onsets the renderer plays, naming the
    /// instrumental track as its music (the voice track plays beside it, as in every week).
    /// </summary>
    public static byte[] ChartFile(SongPlan plan, int? songBars = null)
    {
        var score = SongScore.Of(plan, songBars);
        return System.Text.Encoding.UTF8.GetBytes(StepFile.Write(score, Charter.Write(score), "Inst.qoa"));
    }

    /// <summary>Sizes of the desktop icon theme's PNG files (the hicolor folders of Linux desktops).</summary>
    public static readonly int[] ThemeIconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Writes the app icon for the release packages: <c>hicolor/SxS/apps/tunara.png</c> for each theme
    /// size, <c>tunara.ico</c> (Windows) and <c>tunara.icns</c> (macOS).
    /// </summary>
    public static IReadOnlyList<string> Icons(string outDir, TextWriter? log = null)
    {
        var png = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!png.TryGetValue(size, out var bytes))
            {
                var pic = NoteArt.AppIcon(size);
                png[size] = bytes = PngWriter.Encode(size, size, pic.ToRgba());
            }
            return bytes;
        }
        var written = new List<string>();
        void Save(string relative, byte[] bytes)
        {
            var path = Path.Combine(outDir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written.Add(relative.Replace('\\', '/'));
            log?.WriteLine($"{relative.Replace('\\', '/'),-44} {bytes.Length,10:N0} bytes");
        }
        foreach (int size in ThemeIconSizes)
            Save(Path.Combine("hicolor", $"{size}x{size}", "apps", "tunara.png"), Png(size));
        Save("tunara.ico", IconFiles.Ico([.. new[] { 16, 24, 32, 48, 64, 256 }.Select(s => (s, Png(s)))]));
        Save("tunara.icns", IconFiles.Icns([.. IconFiles.IcnsTypes.Keys.Order().Select(s => (s, Png(s)))]));
        return written;
    }
}
