/*
 * Plants faults in the song folders, then plays a week or opens the song list and checks what the
 * game did and logged. Each test sets its files up in the beforeLoad callback of GameWorld, so the
 * game meets them from its start, and then drives the world by StartWeek and Run or by Click.
 * Warnings are counted as well as matched, so a fault reported twice fails too.
 */
using Tunara.Platform;
using Tunara.Testing;

namespace Game.Tests;

/// <summary>Faults of the machine the game runs on: the game starts and plays through each, and the log says what is wrong once.</summary>
[Collection(GameStatics.Name)]
public class PlatformFaultTests
{
    [Fact]
    public void A_missing_song_track_is_named_once_and_the_week_plays_without_it()
    {
        using var w = new GameWorld(beforeLoad: g =>
        {
            // Both songs lose their track, so the test holds whichever one the week plays; the
            // pattern below accepts either name.
            foreach (var song in new[] { "LanternDrift", "PocketSunrise" })
                System.IO.File.Delete(Path.Combine(g.Engine.ResourceFolder, "songs", song, "Inst.wav"));
        });
        w.StartWeek();
        w.Run(2);

        Assert.Equal(GameState.PLAYING, w.Game.gameState);
        Assert.NotEmpty(w.LiveNotes());
        var line = Assert.Single(w.Log.Of(LogLevel.Warning), m => m.Contains("song track", StringComparison.Ordinal));
        Assert.Matches("^The song track songs/(LanternDrift|PocketSunrise)/Inst is missing from .*; the week plays without it\\.$", line);
        Assert.Empty(w.Log.Of(LogLevel.Error));
        Assert.Contains(w.PlayedClips, c => c.EndsWith("Voices", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Song_folders_whose_track_is_a_pipe_a_device_or_a_crafted_header_never_block_the_list()
    {
        // Holds only what could be made here: nothing on Windows, and no pipe where MakeFifo
        // returns false. The expected warnings follow its count, from 0 to 2.
        var planted = new List<string>();
        using var w = new GameWorld(beforeLoad: g =>
        {
            string Song(string name) => Directory.CreateDirectory(Path.Combine(g.Engine.ResourceFolder, "songs", name)).FullName;
            if (!OperatingSystem.IsWindows())
            {
                System.IO.File.CreateSymbolicLink(Path.Combine(Song("Zero"), "Inst.mp3"), "/dev/zero");
                planted.Add("songs/Zero/Inst.mp3");
                if (TestFiles.MakeFifo(Path.Combine(Song("Pipe"), "Inst.wav")))
                    planted.Add("songs/Pipe/Inst.wav");
            }
            // 48 bytes: a format chunk, then a LIST chunk that claims 0x7FFFFFFF bytes.
            byte[] crafted = [.. "RIFF"u8, 40, 0, 0, 0, .. "WAVEfmt "u8, 16, 0, 0, 0, 1, 0, 2, 0, 0x44, 0xAC, 0, 0, 0x10, 0xB1, 2, 0, 4, 0, 16, 0,
                .. "LIST"u8, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0];
            System.IO.File.WriteAllBytes(Path.Combine(Song("Crafted"), "Inst.wav"), crafted);
        });
        // The list is read on another thread, so a read that blocks fails the test instead of hanging it.
        var open = Task.Run(() => w.Click("FreePlay"));
        await open.WaitAsync(TimeSpan.FromSeconds(30));

        var menu = w.Object<FreePlayMenu>("Score");
        Assert.Equal(["Crafted", "LanternDrift", "PocketSunrise"], menu.Songs.Select(s => s.Name));
        // The crafted file holds no data chunk; its song is still listed, with length 0.
        Assert.Equal(0, menu.Songs[0].Length);
        Assert.Equal(2f, menu.Songs[1].Length, 3);
        foreach (var track in planted)
            Assert.Contains("not a regular file", Assert.Single(w.Log.Of(LogLevel.Warning), l => l.Contains(track, StringComparison.Ordinal)));
        // The total equals the planted count, so Crafted adds no warning of its own.
        Assert.Equal(planted.Count, w.Log.Of(LogLevel.Warning).Count());
        Assert.Empty(w.Log.Of(LogLevel.Error));
        w.Click("FreePlayBack");
        w.Click("FreePlay");
        // The log is not cleared in between, so an unchanged total means the second opening
        // repeated no warning.
        Assert.Equal(planted.Count, w.Log.Of(LogLevel.Warning).Count());
    }
}
