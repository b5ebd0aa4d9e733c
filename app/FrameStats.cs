using System.Globalization;

namespace Tunara.App;

/// <summary>
/// The figures that --frame-stats prints at the end of a run: frame-time median and 99th percentile,
/// bytes allocated on the frame loop's thread per frame (and in the frames of play alone), collections of each generation and resident
/// memory, the cores the process kept busy (CPU time over wall time) and its CPU time per frame, all counted from the end of the warm-up frames on.
/// </summary>
public sealed class FrameStats
{
    private long _bytes;
    private long _lastBytes;
    private int _allocatingFrames;
    private readonly int[] _collections = new int[3];
    private TimeSpan _cpu;
    private readonly System.Diagnostics.Stopwatch _wall = new();

    public void Begin()
    {
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            _cpu = self.TotalProcessorTime;
        _wall.Restart();
        for (int g = 0; g < _collections.Length; g++)
            _collections[g] = GC.CollectionCount(g);
        _bytes = GC.GetAllocatedBytesForCurrentThread();
        _lastBytes = _bytes;
        _allocatingFrames = 0;
        _playSeen = _playFrames = _allocatingPlayFrames = 0;
        _playBytes = 0;
    }

    /// <summary>
    /// Marks the end of a measured frame. Counting the frames that allocated at all tells steady per-frame
    /// garbage (nearly every frame) from one-off work such as a background load, which the average alone
    /// cannot on a short run.
    /// </summary>
    public void EndFrame(bool inPlay = false)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now != _lastBytes)
            _allocatingFrames++;
        if (inPlay && ++_playSeen > PlayWarmUpFrames)
        {
            _playFrames++;
            _playBytes += now - _lastBytes;
            if (now != _lastBytes)
                _allocatingPlayFrames++;
        }
        _lastBytes = now;
    }

    // The frames that began and ended in one play (a week or a chart under way), apart from the frames
    // between plays (results, the next week's panel, menus) and from the first ten seconds of play, in which
    // every text, image and glyph of play is drawn for the first time.
    private const int PlayWarmUpFrames = 600;
    private int _playSeen, _playFrames, _allocatingPlayFrames;
    private long _playBytes;

    /// <summary>Prints one marker line per figure; sorts the frame times it is given.</summary>
    public void Print(List<double> frameTimes, Platform.Desktop.TextureStore? textures = null, Platform.IAudioBackend? audio = null)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
        double wall = _wall.Elapsed.TotalSeconds;
        double cpu;
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            cpu = (self.TotalProcessorTime - _cpu).TotalSeconds;
        frameTimes.Sort();
        var c = CultureInfo.InvariantCulture;
        var o = Console.Out;
        o.WriteLine(string.Create(c, $"TUNARA_FRAME_MEDIAN_MS {frameTimes[frameTimes.Count / 2]:0.000}"));
        o.WriteLine(string.Create(c, $"TUNARA_FRAME_P99_MS {frameTimes[Math.Min(frameTimes.Count - 1, (int)(frameTimes.Count * 0.99))]:0.000}"));
        o.WriteLine(string.Create(c, $"TUNARA_FRAMES {frameTimes.Count}"));
        // At a frame cap a missed refresh is a frame half again as long as the usual one or longer.
        double median = frameTimes[frameTimes.Count / 2];
        o.WriteLine(string.Create(c, $"TUNARA_FRAME_MAX_MS {frameTimes[^1]:0.000}"));
        int firstLong = frameTimes.FindIndex(t => t > median * 1.5);
        o.WriteLine(string.Create(c, $"TUNARA_FRAMES_LONG {(firstLong < 0 ? 0 : frameTimes.Count - firstLong)}"));
        o.WriteLine(string.Create(c, $"TUNARA_BYTES_PER_FRAME {bytes / (double)frameTimes.Count:0.0}"));
        o.WriteLine(string.Create(c, $"TUNARA_ALLOCATING_FRAMES {_allocatingFrames}"));
        o.WriteLine(string.Create(c, $"TUNARA_PLAY_FRAMES {_playFrames}"));
        o.WriteLine(string.Create(c, $"TUNARA_PLAY_BYTES {_playBytes}"));
        o.WriteLine(string.Create(c, $"TUNARA_ALLOCATING_PLAY_FRAMES {_allocatingPlayFrames}"));
        o.WriteLine(string.Create(c, $"TUNARA_GC_COUNTS {GC.CollectionCount(0) - _collections[0]} {GC.CollectionCount(1) - _collections[1]} {GC.CollectionCount(2) - _collections[2]}"));
        o.WriteLine(string.Create(c, $"TUNARA_RSS_MB {ResidentMegabytes():0.0}"));
        o.WriteLine(MemoryLine(textures, audio));
        o.WriteLine(string.Create(c, $"TUNARA_CPU_CORES {(wall > 0 ? cpu / wall : 0):0.00}"));
        // CPU time of every thread per frame: what the software rasteriser's fill costs, less swayed by a busy machine than wall time.
        o.WriteLine(string.Create(c, $"TUNARA_CPU_MS_PER_FRAME {cpu * 1000 / frameTimes.Count:0.000}"));
    }

    /// <summary>
    /// Where the game's own memory is: the collector's heap (live after the last collection, committed,
    /// fragmented), the textures alive and their pixels, the sounds decoded whole and the songs streaming.
    /// </summary>
    private static string MemoryLine(Platform.Desktop.TextureStore? textures, Platform.IAudioBackend? audio)
    {
        const double Mb = 1024.0 * 1024.0;
        var gc = GC.GetGCMemoryInfo();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"TUNARA_MEMORY gc heap {gc.HeapSizeBytes / Mb:0.0} MB committed {gc.TotalCommittedBytes / Mb:0.0} MB fragmented {gc.FragmentedBytes / Mb:0.0} MB");
        if (textures is not null)
            line += string.Create(CultureInfo.InvariantCulture, $"; textures {textures.Count} {textures.GpuBytes / Mb:0.0} MB");
        if (audio is Platform.Desktop.RaylibAudioBackend device)
        {
            var (count, bytes) = device.Decoded;
            line += string.Create(CultureInfo.InvariantCulture, $"; sounds decoded {count} {bytes / Mb:0.0} MB, streaming {device.StreamCount}");
        }
        return line;
    }

    private static double ResidentMegabytes()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }
}
