/*
 * Feeds the engine files, addresses and texts of the wrong kind and checks that each ends in a
 * clear, bounded failure. The resource tests share a pattern: write a sound set of files into a
 * TestWorld, replace one with a folder, a huge file, a device or a pipe, load it, and expect a
 * SceneFileException or scene fault that names the path. Loads that could hang run as tasks with a
 * time limit. The remaining tests cover image sizes, the address opener, the silent audio backend
 * and the escaping of control characters.
 */
using Tunara.Testing;

namespace Tunara.Platform.Tests;

/// <summary>Resources, addresses and records that a planted or careless file could turn against the game.</summary>
public class HostileResourceTests
{
    /// <summary>
    /// Template "a" includes itself directly, while "b" does so by way of "c". The message lists
    /// each step of the chain and ends with the name that closes it.
    /// </summary>
    [Theory]
    [InlineData("a", "templates/a -> templates/a")]
    [InlineData("b", "templates/b -> templates/c -> templates/b")]
    public void A_template_that_includes_itself_fails_naming_the_chain(string start, string chain)
    {
        using var w = new TestWorld();
        w.WriteResource("templates/a.json", """{"name": "A", "children": [{"template": "templates/a"}]}""");
        w.WriteResource("templates/b.json", """{"name": "B", "children": [{"template": "templates/c"}]}""");
        w.WriteResource("templates/c.json", """{"name": "C", "children": [{"name": "x"}, {"template": "templates/b"}]}""");
        var e = Assert.Throws<SceneFileException>(() => Resources.Load<SceneObject>("templates/" + start));
        Assert.EndsWith("the template includes itself: " + chain, e.Message);
        // The file named is the first in the chain: "templates/b -> templates/c -> templates/b"
        // gives "templates/b", and cutting off "templates/" leaves "b" for b.json.
        Assert.StartsWith(Path.Combine(w.ResourceFolder, "templates", chain.Split(" -> ")[0]["templates/".Length..] + ".json"), e.Message);
        // The chain is undone: a sound template loads afterwards on the same thread.
        w.WriteResource("templates/d.json", """{"name": "D"}""");
        Assert.Equal("D", Resources.Load<SceneObject>("templates/d")!.Name);
    }

    public sealed class Probe : ConfigAsset
    {
        public int value;
    }

    public static TheoryData<string, string> Planted => new()
    {
        // what is read, the file planted
        { "scene", "scenes/Bad.json" },
        { "scene list", "scenes/build.json" },
        { "template", "templates/t.json" },
        { "configuration asset", "Probe.json" },
        { "animation graph", "animations/g.json" },
        { "sprite side file", "sprites/s.sprite.json" },
        { "image", "sprites/s.png" },
        { "material", "materials/m.material.json" },
        { "mesh", "meshes/m.mesh.json" },
    };

    /// <summary>Loads what <paramref name="what"/> names in a fresh engine; answers the scene fault it ended in.</summary>
    private static SceneFileException? Load(TestWorld w, string what)
    {
        // Faults arrive in two ways: LoadScene keeps them in SceneFault, whereas Resources.Load
        // throws. Both come back as the return value, and null means that no scene fault arose.
        try
        {
            switch (what)
            {
                case "scene" or "scene list":
                    w.Engine.LoadScene("Bad");
                    return w.Engine.SceneFault;
                case "template":
                    Resources.Load<SceneObject>("templates/t");
                    break;
                case "configuration asset":
                    Resources.Load<Probe>("Probe");
                    break;
                case "animation graph":
                    Resources.Load<AnimationGraph>("animations/g");
                    break;
                // One load covers both cases, since a sprite needs its side file and its image;
                // the file that was replaced decides which read fails.
                case "sprite side file" or "image":
                    Resources.Load<Sprite>("sprites/s");
                    break;
                case "material":
                    Resources.Load<Material>("materials/m");
                    break;
                default:
                    Resources.Load<Mesh>("meshes/m");
                    break;
            }
        }
        catch (SceneFileException e)
        {
            return e;
        }
        return null;
    }

    /// <summary>
    /// Tries each resource kind with each bad form, in a new world each time so that nothing cached
    /// or faulted carries over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Planted))]
    public async Task Every_resource_is_read_as_a_bounded_regular_file_and_anything_else_is_a_fault_of_the_file(string what, string file)
    {
        var forms = new List<string> { "folder", "oversized" };
        if (!OperatingSystem.IsWindows())
            forms.AddRange(["link to /dev/zero", "pipe"]);
        foreach (var form in forms)
        {
            using var w = new TestWorld();
            // These files are sound at first, so the load gets as far as the one replaced below.
            // The scene names the sprite, and the sprite needs both its side file and its image.
            w.WriteResource("scenes/build.json", """{"scenes": ["Bad"]}""");
            w.WriteResource("scenes/Bad.json", """{"objects": [{"name": "x", "components": [{"type": "SpriteRenderer", "fields": {"sprite": {"asset": "sprites/s"}}}]}]}""");
            w.WriteResource("sprites/s.sprite.json", "{}");
            File.WriteAllBytes(Path.Combine(w.ResourceFolder, "sprites", "s.png"), [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 4, 8, 6, 0, 0, 0]);
            var path = Path.Combine(w.ResourceFolder, file);
            // File.Delete ignores a missing file but throws if the folder is missing, so the
            // folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Delete(path);
            switch (form)
            {
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                case "oversized":
                    // 3L << 30 is 3,221,225,472 bytes, more than an int can count; without the L
                    // the shift would overflow to a negative length. SetLength sets the size
                    // without writing any content.
                    using (var big = File.Create(path))
                        big.SetLength(3L << 30);
                    break;
                case "link to /dev/zero":
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                default:
                    Assert.True(TestFiles.MakeFifo(path));
                    break;
            }
            // A read that blocks on the pipe or never reaches the end of the device would
            // otherwise hang the whole run; here it fails after twenty seconds.
            var read = Task.Run(() => Load(w, what));
            var fault = await read.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(fault is not null, $"{what} as a {form}: no scene fault");
            Assert.StartsWith(path + ": ", fault.Message);
            Assert.Contains(form switch
            {
                "folder" => "not a regular file but a folder",
                "oversized" => "more than the",
                _ => "not a regular file but a device, pipe or socket",
            }, fault.Message);
        }
    }

    public sealed class NeedsProbe : Behaviour
    {
        protected override void OnFrame() => Resources.Load<Probe>("Probe");
    }

    /// <summary>
    /// Two behaviours over five steps could fail up to ten times, yet the log holds one error, with
    /// the same text as the scene fault.
    /// </summary>
    [Fact]
    public void A_resource_that_a_behaviour_cannot_read_is_the_runs_scene_fault_reported_once()
    {
        using var w = new TestWorld();
        Directory.CreateDirectory(Path.Combine(w.ResourceFolder, "Probe.json"));
        new SceneObject("a").AddComponent<NeedsProbe>();
        new SceneObject("b").AddComponent<NeedsProbe>();
        w.Step(5);
        Assert.StartsWith(Path.Combine(w.ResourceFolder, "Probe.json") + ": the file is not a regular file but a folder", w.Engine.SceneFault?.Message);
        Assert.Equal(w.Engine.SceneFault?.Message, Assert.Single(w.Log.Of(LogLevel.Error)));
    }

    /// <summary>
    /// Covers a fault in the scene's own file and one in an image the scene names. Either way the
    /// operation must count as done, and the scene that was active must stay.
    /// </summary>
    [UnixTheory]
    [InlineData("scenes/B.json", "folder")]
    [InlineData("scenes/B.json", "oversized")]
    [InlineData("scenes/B.json", "pipe")]
    [InlineData("sprites/s.png", "pipe")]
    public async Task A_background_load_that_cannot_read_its_files_ends_in_a_scene_fault_not_a_full_bar(string file, string form)
    {
        using var w = new TestWorld();
        w.WriteResource("scenes/build.json", """{"scenes": ["A", "B"]}""");
        w.WriteResource("scenes/A.json", """{"objects": [{"name": "fromA"}]}""");
        w.WriteResource("scenes/B.json", """{"objects": [{"name": "x", "components": [{"type": "SpriteRenderer", "fields": {"sprite": {"asset": "sprites/s"}}}]}]}""");
        var path = Path.Combine(w.ResourceFolder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        if (form == "folder")
            Directory.CreateDirectory(path);
        else if (form == "oversized")
        {
            // Closed at the end of this block, so the file is no longer held open when the load
            // begins.
            using var big = File.Create(path);
            big.SetLength(3L << 30);
        }
        else
            Assert.True(TestFiles.MakeFifo(path));
        w.Engine.LoadScene("A");
        // Index 1 in the scene list is "B", as counting starts at 0.
        var op = Scenes.LoadInBackground(1)!;
        // The steps are what carry the load forward, so they run in a task with a limit, in case
        // one of them blocks on the pipe.
        await Task.Run(() => w.Step(3)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(op.IsDone);
        Assert.Equal("A", Scenes.Active.Name);
        // A scene's own file is named first; a file it names comes after the place in the scene that names it.
        Assert.Contains(path + ": the file ", w.Engine.SceneFault?.Message);
        Assert.Equal(w.Engine.SceneFault?.Message, Assert.Single(w.Log.Of(LogLevel.Error)));
    }

    /// <summary>
    /// The limit is 4096 pixels a side, inclusive, and one side over it is enough: 4097×16 is
    /// refused although it has few pixels.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, null)]
    [InlineData(4097, 16, "the image is 4097×16 pixels; images of more than 4096 pixels a side are refused")]
    [InlineData(16384, 16384, "the image is 16384×16384 pixels")]
    public void Images_too_large_to_hold_are_refused_naming_the_file(int width, int height, string? problem)
    {
        using var w = new TestWorld();
        var file = Path.Combine(w.ResourceFolder, "sprites", "big.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A PNG signature and header chunk take 33 bytes. The width stands at byte 16 and the
        // height at byte 20, both big-endian.
        var head = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(head, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(20), height);
        File.WriteAllBytes(file, head);
        if (problem is null)
        {
            // The file has no pixel data, so the width must come from the header alone.
            Assert.Equal(width, Resources.Load<Texture>("sprites/big")!.Width);
            return;
        }
        var e = Assert.Throws<SceneFileException>(() => Resources.Load<Texture>("sprites/big"));
        // Byte 16 is where the width begins, so the message points at the value that was refused.
        Assert.StartsWith($"{file}: byte 16: " + problem, e.Message);
    }

    /// <summary>
    /// A file address passes with an empty host only; even "localhost" is refused. Other schemes,
    /// network paths and plain names are refused too.
    /// </summary>
    [Theory]
    [InlineData("https://tunara.example/privacy", true)]
    [InlineData("http://tunara.example/privacy", true)]
    [InlineData("file:///usr/share/doc/tunara/privacy.html", true)]
    [InlineData("file://localhost/usr/share/doc/privacy.html", false)]
    [InlineData("file://host/share/privacy.html", false)]
    [InlineData(@"\\host\share\privacy.html", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("privacy.html", false)]
    [InlineData("-privacy", false)]
    public void The_address_opener_takes_web_addresses_and_files_of_this_machine_only(string address, bool opened)
    {
        using var w = new TestWorld();
        var seen = new List<string>();
        // Stands in for the real opener, so no browser starts. It is static and would affect other
        // tests, hence the reset in the finally.
        AddressOpener.Override = a =>
        {
            seen.Add(a);
            return true;
        };
        try
        {
            Assert.Equal(opened, AddressOpener.Open(address));
            // A refused address never reaches the opener and leaves one warning instead.
            Assert.Equal(opened ? 1 : 0, seen.Count);
            Assert.Equal(opened ? 0 : 1, w.Log.Of(LogLevel.Warning).Count);
        }
        finally
        {
            AddressOpener.Override = null;
        }
    }

    /// <summary>
    /// Plays and stops ten times as many voices as events are kept. The list must stay between half
    /// and the full limit, and its last entry must be the newest stop. That entry's voice number
    /// equals the number of plays, so voices count from 1 and are not reused.
    /// </summary>
    [Fact]
    public void The_silent_audio_backend_keeps_only_recent_events()
    {
        var audio = new NullAudioBackend();
        var clip = new AudioClip("beep.wav", "beep", 0.01f);
        for (int i = 0; i < 10 * NullAudioBackend.EventsKept; i++)
            audio.Stop(audio.Play(clip, new VoiceSettings()));
        Assert.InRange(audio.Events.Count, NullAudioBackend.EventsKept / 2, NullAudioBackend.EventsKept);
        Assert.Equal(("stop", 10 * NullAudioBackend.EventsKept), (audio.Events[^1].Action, audio.Events[^1].Voice));
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("bell\a and \u001b[2J", "bell\\x07 and \\x1B[2J")]
    [InlineData("cr\rlf\nnul\0", "cr\\x0Dlf\\x0Anul\\x00")]
    [InlineData("c1 \u009b31m, reversed \u202Etxt", "c1 \\x9B31m, reversed \\u202Etxt")]
    public void Control_characters_quoted_in_messages_are_escaped(string text, string escaped)
    {
        Assert.Equal(escaped, ControlText.Escape(text));
        Assert.Equal(escaped, new SceneFileException(text).Message);
    }
}
