/*
 * Runs the engine and its file helpers against real files under the system's temporary folder,
 * each test in a folder with a fresh GUID name. Most tests make a Planted, put files where In
 * points and then call Start, so the engine meets them while it starts; anything planted after
 * Start would miss that moment. Prefs and Log are static and answer for the engine just started,
 * so Start has to come before them. The Planted then ends the engine and deletes the folder. The
 * remaining tests use the log sink, the file helpers or the lock without an engine.
 */
using Tunara.Testing;

namespace Tunara.Platform.Tests;

/// <summary>A data folder that cannot be written: one warning at start, and preferences that still hold for the run.</summary>
public class DataFolderFaultTests
{
    [Fact]
    public void An_unwritable_data_folder_is_reported_once_and_preferences_live_in_memory()
    {
        // A folder below a plain file can be neither made nor written, whoever runs the test.
        var root = Path.Combine(Path.GetTempPath(), "tunara-datafault-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "");
        // The sink goes into the options before the engine is made, because the warning is
        // expected from the constructor itself.
        var log = new CapturedLog();
        var options = new EngineOptions { DataFolder = Path.Combine(blocker, "data"), ResourceFolder = root };
        options.LogSinks.Add(log);
        try
        {
            // Declared inside the try, so the engine is disposed at the end of that block, before
            // the finally deletes the folder it was given.
            using var engine = new Engine(options);
            Assert.False(engine.DataWritable);
            Prefs.SetInt("volume", 3);
            Prefs.SetString("name", "Ada");
            // The fallback 0 differs from the stored 3, so a preference that was dropped would
            // show here.
            Assert.Equal(3, Prefs.GetInt("volume", 0));
            Assert.Equal("Ada", Prefs.GetString("name", ""));
            // Single looks at lines of every level, so a second message from either Set call would
            // fail the test as well.
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.StartsWith($"The data folder {Path.Combine(blocker, "data")} cannot be written (", line.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A data folder with files planted before the engine starts, and the engine on it.</summary>
    private sealed class Planted : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "tunara-datafault-tests", Guid.NewGuid().ToString("N"));
        public readonly CapturedLog Log = new();
        public Engine? Engine;

        /// <summary>
        /// Creating Data creates Root on the way. The field initializers run before this body, so
        /// Root already has its name.
        /// </summary>
        public Planted() => Directory.CreateDirectory(Data);

        public string Data => Path.Combine(Root, "data");

        public string In(string name) => Path.Combine(Data, name);

        /// <summary>
        /// Call it once for each instance: a second call would overwrite Engine, and Dispose would
        /// then end only the later one. The capturing sink is attached first, so messages logged
        /// during construction are kept.
        /// </summary>
        public Engine Start()
        {
            var options = new EngineOptions { DataFolder = Data, ResourceFolder = Root };
            options.LogSinks.Add(Log);
            return Engine = new Engine(options);
        }

        /// <summary>
        /// The engine goes first, since files it still holds open could stop the folder from being
        /// deleted. A test that never called Start has a null Engine, and only the folder is
        /// removed.
        /// </summary>
        public void Dispose()
        {
            Engine?.Dispose();
            Directory.Delete(Root, recursive: true);
        }
    }

    /// <summary>
    /// Reads with a limit of 1000 bytes: the 2000-byte file, the folder, the device and the pipe
    /// must each fail with an IOException naming the path. A link is followed, and is accepted
    /// because it ends at a small regular file.
    /// </summary>
    [Fact]
    public async Task Only_regular_files_of_bounded_size_are_read_and_nothing_blocks()
    {
        using var d = new Planted();
        File.WriteAllText(d.In("small"), "{}");
        File.WriteAllBytes(d.In("big"), new byte[2000]);
        File.CreateSymbolicLink(d.In("link-to-small"), d.In("small"));
        Directory.CreateDirectory(d.In("folder"));
        var refused = new List<string> { "big", "folder" };
        if (!OperatingSystem.IsWindows())
        {
            File.CreateSymbolicLink(d.In("zero"), "/dev/zero");
            refused.Add("zero");
        }
        // Where no pipe can be made, MakeFifo answers false and the case is left out.
        if (TestFiles.MakeFifo(d.In("fifo")))
            refused.Add("fifo");

        Assert.Equal("{}"u8.ToArray(), SafeFile.ReadRegular(d.In("link-to-small"), 1000));
        foreach (var name in refused)
        {
            // Opening a pipe without a writer, or reading /dev/zero to its end, would never
            // return. The read therefore runs as a task with ten seconds to finish; a
            // TimeoutException is not an IOException, so a hang fails the test.
            var read = Task.Run(() => SafeFile.ReadRegular(d.In(name), 1000));
            var e = await Assert.ThrowsAnyAsync<IOException>(() => read.WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.Contains(d.In(name), e.Message);
        }
        // Throws wants this exact type, so a missing file stays distinguishable from one that was
        // refused.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadRegular(d.In("none"), 1000));
    }

    /// <summary>
    /// The first aside name is already taken by "older", so the broken text has to go to
    /// "prefs.json.corrupt.2" and leave the earlier copy as it was.
    /// </summary>
    [Fact]
    public void Unreadable_preferences_are_kept_aside_numbered_and_never_replaced_without_a_copy()
    {
        using var d = new Planted();
        File.WriteAllText(d.In("prefs.json") + SafeFile.AsideSuffix, "older");
        const string broken = "{\"Is_Show_Ads\":0";
        File.WriteAllText(d.In("prefs.json"), broken);
        d.Start();

        // The broken text holds 0 for this key; getting the fallback 1 shows that no part of it
        // was used.
        Assert.Equal(1, Prefs.GetInt("Is_Show_Ads", 1));
        Prefs.SetInt("volume", 3);
        Assert.Equal("older", File.ReadAllText(d.In("prefs.json.corrupt")));
        Assert.Equal(broken, File.ReadAllText(d.In("prefs.json.corrupt.2")));
        Assert.Contains(d.In("prefs.json.corrupt.2"), Assert.Single(d.Log.Of(LogLevel.Warning)));
        // The file is read straight after SetInt, with the engine still running, so the write must
        // not wait for its end. It holds the new value alone.
        Assert.Equal("{\"volume\":3}", File.ReadAllText(d.In("prefs.json")));
    }

    [Fact]
    public void Preferences_with_a_byte_order_mark_are_read_and_a_device_in_their_place_is_refused_at_once()
    {
        using var d = new Planted();
        // The three leading bytes are the UTF-8 byte order mark. The stored 0 differs from the
        // fallback 1, so reading 0 proves that the text behind the mark was parsed.
        File.WriteAllBytes(d.In("prefs.json"), [0xEF, 0xBB, 0xBF, .. "{\"Is_Show_Ads\":0}"u8]);
        d.Start();
        Assert.Equal(0, Prefs.GetInt("Is_Show_Ads", 1));
        Assert.Empty(d.Log.Lines);
        if (OperatingSystem.IsWindows())
            return;

        // A second engine starts while the first is still alive, and from then on Prefs answers
        // for the second: the same key now gives 1.
        using var z = new Planted();
        File.CreateSymbolicLink(z.In("prefs.json"), "/dev/zero");
        z.Start();
        Assert.Equal(1, Prefs.GetInt("Is_Show_Ads", 1));
        Assert.Contains("not a regular file", Assert.Single(z.Log.Of(LogLevel.Warning)));
    }

    /// <summary>
    /// Three names that the engine or the log sink uses are links to one outside file. A write that
    /// followed any of them would change "precious".
    /// </summary>
    [Fact]
    public void Links_planted_under_the_fixed_names_are_never_written_through()
    {
        using var d = new Planted();
        var outside = Path.Combine(d.Root, "outside.txt");
        File.WriteAllText(outside, "precious");
        foreach (var name in new[] { ".write-probe", "tunara.log", "prefs.json" })
            File.CreateSymbolicLink(d.In(name), outside);
        // The sink is closed at the end of this block, before the log is read back below.
        using (var log = new FileLogSink(d.In("tunara.log")))
        {
            d.Log.Clear();
            var engine = d.Start();
            engine.Logger.AddSink(log);
            Log.Info("a line");
            Prefs.SetInt("volume", 3);
        }

        Assert.Equal("precious", File.ReadAllText(outside));
        // The link itself was replaced by a file of its own, which is why the line is found there
        // and the outside file is unchanged.
        Assert.False(SafeFile.IsLink(d.In("tunara.log")));
        Assert.Contains(" I a line" + Environment.NewLine, File.ReadAllText(d.In("tunara.log")));
        // The trailing dot in the prefix leaves out the planted ".write-probe" link and catches
        // leftover probe files with a longer name.
        Assert.DoesNotContain(Directory.GetFiles(d.Data), f => Path.GetFileName(f).StartsWith(".write-probe.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Windows refuses to rename an open file unless it was opened with delete sharing, so the
    /// sink's way of putting a new log over the old one needs its own test there.
    /// </summary>
    [WindowsFact]
    public void The_log_is_renamed_into_place_while_it_is_open()
    {
        using var d = new Planted();
        File.WriteAllText(d.In("tunara.log"), "the last run's log\n");
        var report = new StringWriter();
        using (var log = new FileLogSink(d.In("tunara.log"), report))
        {
            // The report serves as the failure message, so a sink that could not open says why.
            Assert.True(log.Writing, report.ToString());
            log.Write(LogLevel.Info, "a line");
        }
        Assert.Equal("", report.ToString());
        Assert.EndsWith(" I a line" + Environment.NewLine, File.ReadAllText(d.In("tunara.log")));
    }

    /// <summary>
    /// Both Write overloads and Flush throw, so the failure comes whichever one a writer calls, and
    /// also when buffered text goes out only on a flush.
    /// </summary>
    private sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");

        public override void Flush() => throw new IOException("No space left on device");
    }

    /// <summary>
    /// A hundred writes and the closing Dispose must give one report line in total. Failure keeps
    /// the same sentence without the "warning: " prefix.
    /// </summary>
    [Fact]
    public void A_log_on_a_full_disk_is_reported_once_and_the_game_goes_on()
    {
        var report = new StringWriter();
        var sink = new FileLogSink(new FullDisk(), "/data/tunara.log", report);
        for (int i = 0; i < 100; i++)
            sink.Write(LogLevel.Info, "line " + i);
        sink.Dispose();
        Assert.False(sink.Writing);
        var lines = report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("warning: the log file /data/tunara.log cannot be written (No space left on device); the game goes on without it.", Assert.Single(lines));
        Assert.Equal("The log file /data/tunara.log cannot be written (No space left on device); the game goes on without it.", sink.Failure);
    }

    /// <summary>
    /// Temporary names end in a process id, a token and ".tmp". A file is swept when its process is
    /// gone; one with a running process's id, or without this pattern, stays.
    /// </summary>
    [Fact]
    public void The_start_sweeps_the_temporary_files_of_killed_writes_and_only_those()
    {
        using var d = new Planted();
        // The id here is one below the largest int, a number no running process is expected to
        // have.
        var dead = d.In(".(Vexa.PlayerPrefs).ea.2147483646.0badcafe.tmp");
        var living = d.In($".prefs.json.{Environment.ProcessId}.0badcafe.tmp");
        var foreign = d.In(".notes.tmp");
        foreach (var f in new[] { dead, living, foreign })
            File.WriteAllText(f, "");
        d.Start();
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(living) && File.Exists(foreign));
    }

    /// <summary>
    /// Each round writes the file anew and moves it away, so three rounds leave v1, v2 and v3 side
    /// by side, listed oldest first, and nothing at the path itself.
    /// </summary>
    [Fact]
    public void A_file_kept_aside_never_replaces_an_older_copy()
    {
        using var d = new Planted();
        var path = d.In("save.ea");
        for (int i = 1; i <= 3; i++)
        {
            File.WriteAllText(path, "v" + i);
            SafeFile.SetAside(path);
        }
        Assert.Equal(["v1", "v2", "v3"], SafeFile.AsideCopies(path).Select(File.ReadAllText));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// TryTake has three outcomes here: a lock; null with a reason, which must stop a start; and
    /// null with neither a reason nor the in-use flag, which lets the start go on without a lock.
    /// </summary>
    [Fact]
    public void Only_a_folder_that_takes_no_file_goes_without_the_lock()
    {
        using var d = new Planted();
        using (var held = DataFolderLock.TryTake(d.Data, out bool inUse, out var refusal))
        {
            Assert.NotNull(held);
            Assert.Equal((false, null), (inUse, refusal));
        }
        // Something planted under the lock's name in a writable folder: no lock, and a reason not to start.
        File.Delete(d.In(DataFolderLock.FileName));
        Directory.CreateDirectory(d.In(DataFolderLock.FileName));
        Assert.Null(DataFolderLock.TryTake(d.Data, out var planted, out var why));
        // The obstacle must not be mistaken for another holder of the lock.
        Assert.False(planted);
        Assert.StartsWith($"{d.In(DataFolderLock.FileName)} cannot be taken as the data folder's lock (", why);
        // A folder that can never hold a file (below a plain file) needs no lock: nothing is written there.
        File.WriteAllText(d.In("plain"), "");
        Assert.Null(DataFolderLock.TryTake(Path.Combine(d.In("plain"), "data"), out var busy, out var none));
        Assert.Equal((false, null), (busy, none));
    }
}
