/*
 * Checks how sound tracks of doubtful shape are loaded, using files written into a test's
 * temporary resource folder. The first test plants entries that are no ordinary bounded file and
 * loads each through Resources, with one valid track beside them for comparison. The theory
 * assembles WAV bytes in memory with Riff and Fmt, writes them as a track and compares the length
 * reported by TrackFile with that of the loaded clip. In its table a length of 0 stands for
 * unknown.
 */
using System.Buffers.Binary;
using System.Text;
using Tunara.Testing;

namespace Tunara.Platform.Tests;

/// <summary>Sound tracks a player or a stranger dropped into the resource folder: nothing blocks, nothing throws, one warning a file.</summary>
public class TrackFileTests
{
    [Fact]
    public async Task Tracks_that_are_no_regular_file_of_bounded_size_are_refused_unopened_with_one_warning_each()
    {
        using var w = new TestWorld();
        string Song(string name) => Directory.CreateDirectory(Path.Combine(w.ResourceFolder, "songs", name)).FullName;
        var refused = new List<(string Clip, string Why)>();
        Directory.CreateDirectory(Path.Combine(Song("Folder"), "Inst.ogg"));
        refused.Add(("songs/Folder/Inst", "not a regular file but a folder"));
        // One byte past the limit is the smallest size that must be refused; SetLength reaches it
        // without any content being written.
        using (var big = File.Create(Path.Combine(Song("Huge"), "Inst.flac")))
            big.SetLength(TrackFile.MaxBytes + 1);
        refused.Add(("songs/Huge/Inst", $"more than the {TrackFile.MaxBytes}"));
        if (!OperatingSystem.IsWindows())
        {
            // The expected reason names a device, so the link's target is what counts, not the
            // link. Reading /dev/zero to its end would never finish.
            File.CreateSymbolicLink(Path.Combine(Song("Zero"), "Inst.mp3"), "/dev/zero");
            refused.Add(("songs/Zero/Inst", "not a regular file but a device, pipe or socket"));
        }
        // The case joins the list only where a pipe could be made. Opening a pipe for reading
        // normally blocks until a writer appears.
        if (TestFiles.MakeFifo(Path.Combine(Song("Pipe"), "Inst.wav")))
            refused.Add(("songs/Pipe/Inst", "not a regular file but a device, pipe or socket"));
        TestFiles.Wav(Path.Combine(Song("Fine"), "Inst.wav"), 44100);

        foreach (var (clip, why) in refused)
        {
            // The second round shows that a repeated load is refused again but adds no second
            // warning, which Assert.Single below would catch.
            for (int round = 0; round < 2; round++)
            {
                // On a pool thread, a load that blocks fails the test after 20 seconds instead of
                // hanging it.
                var load = Task.Run(() => Resources.Load<AudioClip>(clip));
                Assert.Null(await load.WaitAsync(TimeSpan.FromSeconds(20)));
            }
            var line = Assert.Single(w.Log.Of(LogLevel.Warning), l => l.Contains(clip, StringComparison.Ordinal));
            Assert.Contains(why, line);
        }
        Assert.Equal(1f, Resources.Load<AudioClip>("songs/Fine/Inst")!.Length, 3);
        Assert.Null(TrackFile.Problem(Path.Combine(Song("Fine"), "Inst.wav")));
        // The total equals the refused entries, two to four depending on the platform, so the
        // valid track has added no warning.
        Assert.Equal(refused.Count, w.Log.Of(LogLevel.Warning).Count());
    }

    /// <summary>A RIFF file of the given chunks (id, declared size, bytes that follow).</summary>
    private static byte[] Riff(params (string Id, int Size, byte[] Body)[] chunks)
    {
        // The declared size is written as given and may disagree with the body, which is how the
        // faulty cases are made. No pad byte is added after an odd chunk; the caller puts it in
        // the body.
        var b = new MemoryStream();
        b.Write("RIFF"u8);
        // The overall RIFF size stays 0, so the valid cases also show that their length does not
        // depend on it.
        b.Write(new byte[4]);
        b.Write("WAVE"u8);
        foreach (var (id, size, body) in chunks)
        {
            b.Write(Encoding.ASCII.GetBytes(id));
            var n = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(n, size);
            b.Write(n);
            b.Write(body);
        }
        // Zeros fill short files past the 44 bytes the theory demands: with only a fmt chunk there
        // are 12 + 8 + 16 = 36 bytes, so 12 zeros follow.
        while (b.Length < 48)
            b.WriteByte(0);
        return b.ToArray();
    }

    /// <summary>
    /// A 16-byte PCM format body: two channels of 16 bits make 4 bytes per sample frame, so a byte
    /// rate of 1000 gives a sample rate of 250.
    /// </summary>
    private static byte[] Fmt(int byteRate)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(f, 1);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(2), 2);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), byteRate / 4);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), byteRate);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(12), 4);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(14), 16);
        return f;
    }

    /// <summary>
    /// Length is the data bytes present divided by the byte rate: 2000 declared but 250 present at
    /// 1000 a second gives 0.25. A size of -1 takes the rest of the file, 750 bytes or 0.75. The
    /// LIST chunk of 3 bytes carries a fourth as padding, which must be skipped to find the data.
    /// </summary>
    public static TheoryData<string, byte[], float> Headers => new()
    {
        { "sound", Riff(("fmt ", 16, Fmt(1000)), ("data", 2000, new byte[2000])), 2f },
        { "a list chunk before the data", Riff(("fmt ", 16, Fmt(1000)), ("LIST", 3, [0, 0, 0, 0]), ("data", 500, new byte[500])), 0.5f },
        { "a data chunk cut short", Riff(("fmt ", 16, Fmt(1000)), ("data", 2000, new byte[250])), 0.25f },
        { "a data chunk of unknown size", Riff(("fmt ", 16, Fmt(1000)), ("data", -1, new byte[750])), 0.75f },
        { "a LIST chunk of 0x7FFFFFFF bytes", Riff(("fmt ", 16, Fmt(1000)), ("LIST", 0x7FFFFFFF, [])), 0 },
        { "a chunk of 0x7FFFFFFE bytes", Riff(("fmt ", 16, Fmt(1000)), ("junk", 0x7FFFFFFE, [])), 0 },
        { "a negative chunk size", Riff(("fmt ", 16, Fmt(1000)), ("LIST", -8, [])), 0 },
        { "a fmt chunk shorter than its fields", Riff(("fmt ", 4, [1, 0, 2, 0]), ("data", 2000, [])), 0 },
        { "a fmt chunk of 0x7FFFFFFF bytes", Riff(("fmt ", 0x7FFFFFFF, Fmt(1000))), 0 },
        { "no fmt before the data", Riff(("data", 2000, new byte[2000])), 0 },
        { "a zero byte rate", Riff(("fmt ", 16, Fmt(0)), ("data", 2000, new byte[2000])), 0 },
        { "a negative byte rate", Riff(("fmt ", 16, Fmt(-4000)), ("data", 2000, new byte[2000])), 0 },
        { "not WAVE", [.. "RIFF\0\0\0\0AVI "u8, .. Riff(("fmt ", 16, Fmt(1000)), ("data", 2000, new byte[2000]))[12..]], 0 },
        { "no data chunk", Riff(("fmt ", 16, Fmt(1000))), 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Any_fault_of_a_wav_header_means_length_unknown_for_that_track_only(string what, byte[] bytes, float seconds)
    {
        using var w = new TestWorld();
        var file = Path.Combine(Directory.CreateDirectory(Path.Combine(w.ResourceFolder, "songs", "X")).FullName, "Inst.wav");
        File.WriteAllBytes(file, bytes);
        Assert.True(bytes.Length >= 44, what);
        Assert.Equal(seconds, TrackFile.Length(file), 3);
        // The clip must exist even when its length is 0: a bad header costs the length, not the
        // track.
        Assert.Equal(seconds, Resources.Load<AudioClip>("songs/X/Inst")!.Length, 3);
    }
}
