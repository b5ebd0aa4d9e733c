namespace Tunara.EndToEnd;

/// <summary>
/// The Linux release as a player gets it: made by tools/release, unpacked into an empty folder (whose
/// name has a space), started from another folder with nothing of .NET on the PATH or in the
/// environment, no sound device and no browser opener.
/// The publish keeps every core busy for half a minute, which would upset the timing of the sound and
/// play tests beside it: this runs on its own after them, and the publish at low priority.
/// </summary>
[Collection(nameof(ReleaseBuildTests))]
public class ReleaseBuildTests
{
    private static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(6), RunLimit = TimeSpan.FromSeconds(90);

    // Where the boot scene puts its two buttons and the home screen its Start button in the 540×960 window.
    private static readonly (int X, int Y) ReadPolicy = (270, 575), Accept = (270, 670), Start = (180, 660);

    private const string Id = "games.tunara.Tunara";

    [WindowFact]
    public void The_unpacked_Linux_build_plays_without_the_SDK_and_keeps_its_data_in_the_XDG_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "tunara-release-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            string Run(string program, IEnumerable<string> args, TimeSpan limit, IDictionary<string, string>? env = null, string? cwd = null)
            {
                var name = Path.GetFileName(program);
                using var p = new ProcessGroup(program, args, env, Path.Combine(root, name + ".out"), Path.Combine(root, name + ".err"), cwd);
                var code = p.Wait(limit);
                var report = $"{name}: exit {code?.ToString() ?? "(killed at the time limit)"}\n--- stdout\n{p.Stdout()}\n--- stderr\n{p.Stderr()}";
                Assert.True(code == 0, report);
                return p.Stdout() + "\n--- stderr\n" + p.Stderr();
            }

            var built = Run("nice", ["-n", "15", Path.Combine(Tunara.Testing.Repo.Root, "tools", "release"), Path.Combine(root, "out"), "linux-x64"], BuildLimit);
            Assert.Contains("tunara-linux-x64.tar.gz", built);
            var tarball = Path.Combine(root, "out", "tunara-linux-x64.tar.gz");
            Assert.True(new FileInfo(tarball).Length <= 30_000_000, $"the tarball holds {new FileInfo(tarball).Length} bytes, more than 30 MB\n{built}");
            var player = Path.Combine(root, "my games");
            Directory.CreateDirectory(player);
            Run("tar", ["-xzf", tarball, "-C", player], RunLimit);
            var game = Path.Combine(player, "tunara-linux-x64");
            foreach (var file in new[] { "Tunara", "libraylib.so", Id + ".desktop", Id + ".metainfo.xml", "desktop-entry", "LICENSE", "THIRD-PARTY-NOTICES.txt",
                         "resources/scenes/build.json", $"icons/hicolor/48x48/apps/{Id}.png", $"icons/hicolor/512x512/apps/{Id}.png" })
                Assert.True(File.Exists(Path.Combine(game, file)), $"{file} is missing from the tarball");
            // Self-contained: the runtime travels with the game, trimmed, without the debugger's parts or documentation files.
            Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(game, "Tunara.runtimeconfig.json")));
            foreach (var gone in new[] { "libmscordbi.so", "libmscordaccore.so", "createdump", "System.Net.Http.dll", "System.Private.Xml.dll", "Platform.xml" })
                Assert.False(File.Exists(Path.Combine(game, gone)), $"{gone} is in the trimmed build");
            var notices = File.ReadAllText(Path.Combine(game, "THIRD-PARTY-NOTICES.txt"));
            foreach (var named in new[] { "Raylib-cs", "raylib", ".NET", "Permission is granted to anyone to use this software", "The MIT License", "License notice for" })
                Assert.Contains(named, notices);

            // One version: the program's, the metainfo's release and the log's first line.
            var version = Run(Path.Combine(game, "Tunara"), ["--version"], RunLimit).Split('\n')[0].Trim();
            Assert.Matches(@"^Tunara (\d+\.\d+\.\d+)( \(commit [0-9a-f]+\))?$", version);
            var number = version.Split(' ')[1];
            Assert.Contains($"<release version=\"{number}\" date=\"", File.ReadAllText(Path.Combine(game, Id + ".metainfo.xml")));

            // Trimmed, it plays as the untrimmed build does: the same bot figures over five minutes of game time.
            string Bot(string program, string data) => Run(program, ["--bot", "--headless", "--no-audio", "--seconds", "300", "--seed", "5", "--miss-rate", "0.2", "--data-dir", Path.Combine(root, data)], RunLimit)
                .Split('\n').Single(l => l.StartsWith("bot:", StringComparison.Ordinal));
            Assert.Equal(Bot(Tools.App, "untrimmed"), Bot(Path.Combine(game, "Tunara"), "trimmed"));
            Assert.StartsWith(version + " on linux-x64", File.ReadAllLines(Path.Combine(root, "trimmed", "tunara.log"))[0][15..]);

            var elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
            var xdg = Path.Combine(root, "xdg");
            var data = Path.Combine(xdg, "Tunara");
            var script = Path.Combine(root, "script.txt");
            File.WriteAllText(script, $"""
                1.0 screenshot popup.png
                1.4 click {ReadPolicy.X} {ReadPolicy.Y}
                2.0 screenshot toast.png
                2.4 click {Accept.X} {Accept.Y}
                5.2 screenshot home.png
                5.5 quit
                """);
            // xvfb-run needs the machine's PATH; the game gets only the display, a home, the data
            // folder's root, a sound server that is not there, and a PATH of its own folder.
            var played = Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "sh", "-c",
                "exec env -i DISPLAY=\"$DISPLAY\" XAUTHORITY=\"$XAUTHORITY\" HOME=\"$0\" XDG_DATA_HOME=\"$1\" PULSE_SERVER=\"$2\" PATH=\"$3\" \"$3/Tunara\" --first-frame-marker --input-script \"$4\"",
                Path.Combine(root, "home"), xdg, "unix:" + Path.Combine(root, "no-pulse"), game, script], RunLimit, cwd: elsewhere);
            var log = File.ReadAllText(Path.Combine(data, "tunara.log"));
            var report = played + "\n--- log\n" + log;
            Assert.Contains("TUNARA_FIRST_FRAME", played);
            Assert.Contains($"data folder {data},", log);
            Assert.Contains($"resources {Path.Combine(game, "resources")}", log);
            Assert.DoesNotContain("error:", played);

            // A quiet console: the one line about the missing sound device, none of the sound library's own.
            var stderr = played[(played.IndexOf("--- stderr", StringComparison.Ordinal) + 10)..];
            Assert.DoesNotContain("ALSA", stderr);
            Assert.DoesNotContain("raylib", stderr);
            Assert.Single(stderr.Split('\n'), l => l.Contains("No audio device could be opened", StringComparison.Ordinal));

            // No browser opener on the PATH: the policy page's path is shown in a toast.
            Assert.Contains("Could not open 'file://", log);
            var popup = PngImage.Load(Path.Combine(data, "popup.png"));
            var toast = PngImage.Load(Path.Combine(data, "toast.png"));
            Assert.True(toast.CountDifferences(popup, 60, 780, 480, 880) > 4000, "no toast over the popup's lower edge\n" + report);
            var home = PngImage.Load(Path.Combine(data, "home.png"));
            Assert.True(home.IsNear(Start.X, Start.Y, (237, 144, 87), 40), $"home screen's Start: {home[Start.X, Start.Y]}\n{report}");
            Assert.False(Directory.EnumerateFileSystemEntries(elsewhere).Any(), "the game wrote into its working folder");

            // The menu entry points at the unpacked program, quoted for the space in the folder's name.
            var entryEnv = new Dictionary<string, string> { ["HOME"] = Path.Combine(root, "home"), ["XDG_DATA_HOME"] = Path.Combine(root, "menu") };
            Run(Path.Combine(game, "desktop-entry"), [], RunLimit, entryEnv);
            var entry = File.ReadAllText(Path.Combine(root, "menu", "applications", Id + ".desktop"));
            Assert.Contains($"Exec=\"{Path.Combine(game, "Tunara")}\"\n", entry);
            Assert.Contains($"Icon={Id}\n", entry);
            Assert.Contains("StartupWMClass=Tunara\n", entry);
            Assert.True(File.Exists(Path.Combine(root, "menu", "icons", "hicolor", "256x256", "apps", Id + ".png")));
            Run(Path.Combine(game, "desktop-entry"), ["--remove"], RunLimit, entryEnv);
            Assert.False(File.Exists(Path.Combine(root, "menu", "applications", Id + ".desktop")));
            Assert.False(File.Exists(Path.Combine(root, "menu", "icons", "hicolor", "256x256", "apps", Id + ".png")));

            // The AppImage's content: its entry starts the game from inside it, and the one file, where the
            // release could make it, does the same unpacked (its start program needs no FUSE).
            var appDir = Path.Combine(root, "out", "Tunara.AppDir");
            foreach (var file in new[] { "AppRun", Id + ".desktop", Id + ".png", ".DirIcon", $"usr/share/metainfo/{Id}.metainfo.xml", $"usr/share/icons/hicolor/256x256/apps/{Id}.png", "usr/lib/tunara/Tunara", "usr/lib/tunara/LICENSE" })
                Assert.True(File.Exists(Path.Combine(appDir, file)), $"{file} is missing from the AppImage's content");
            var fromImage = Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", Path.Combine(appDir, "AppRun"), "--first-frame-marker", "--no-audio", "--frames", "30",
                "--data-dir", Path.Combine(root, "image-data")], RunLimit, cwd: elsewhere);
            Assert.Contains("TUNARA_FIRST_FRAME", fromImage);
            Assert.Contains($"resources {Path.Combine(appDir, "usr", "lib", "tunara", "resources")}", File.ReadAllText(Path.Combine(root, "image-data", "tunara.log")));
            var image = Path.Combine(root, "out", "Tunara-x86_64.AppImage");
            // Where its tools are, the release makes the one file; elsewhere it says it laid out the content only.
            if (Tools.Find("gcc") is not null && Tools.Find("mksquashfs") is not null && File.Exists("/usr/lib/x86_64-linux-gnu/libsquashfuse.a"))
                Assert.True(File.Exists(image), "the AppImage was not made although its tools are here\n" + built);
            else
                Assert.Contains("the image's content is laid out in", built);
            if (File.Exists(image))
            {
                Assert.Equal(version, Run(image, ["--appimage-extract-and-run", "--version"], RunLimit, cwd: elsewhere).Split('\n')[0].Trim());
                var tmp = Directory.CreateDirectory(Path.Combine(root, "image-tmp")).FullName;
                var fromFile = Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "env", "TMPDIR=" + tmp, image, "--first-frame-marker", "--no-audio", "--frames", "30",
                    "--data-dir", Path.Combine(root, "image-file-data")], RunLimit, cwd: elsewhere);
                Assert.Contains("TUNARA_FIRST_FRAME", fromFile);
                Assert.Contains($"resources {tmp}/", File.ReadAllText(Path.Combine(root, "image-file-data", "tunara.log")));
                Assert.False(Directory.EnumerateFileSystemEntries(tmp).Any(), "the image left its unpacked copy behind");
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}

[CollectionDefinition(nameof(ReleaseBuildTests), DisableParallelization = true)]
public sealed class ReleaseBuildCollection;
