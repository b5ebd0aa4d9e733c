/*
 * Checks how resource loading, address opening, the silent audio backend and message text cope
 * with input that is looping, oversized, unwelcome or unfit to print. The tests that touch
 * resources or the log build a TestWorld first and then go through static classes such as
 * Resources, so the world must exist before the call and is disposed at the end. The audio and
 * text tests need no world. Loading errors are compared by the start or end of their message,
 * which pins the file and the cause and leaves the rest free.
 */
namespace Tunara.Platform.Tests;

/// <summary>Resources, addresses and records that a planted or careless file could turn against the game.</summary>
public class HostileResourceTests
{
    /// <summary>
    /// Row a is a template that names itself; row b enters a loop of two, so its chain lists three
    /// names and closes on the one it began with.
    /// </summary>
    [Theory]
    [InlineData("a", "templates/a -> templates/a")]
    [InlineData("b", "templates/b -> templates/c -> templates/b")]
    public void A_template_that_includes_itself_fails_naming_the_chain(string start, string chain)
    {
        using var w = new TestWorld();
        w.WriteResource("templates/a.json", """{"name": "A", "children": [{"template": "templates/a"}]}""");
        w.WriteResource("templates/b.json", """{"name": "B", "children": [{"template": "templates/c"}]}""");
        // The plain child stands before the looping one, so the loop is met past the first child.
        w.WriteResource("templates/c.json", """{"name": "C", "children": [{"name": "x"}, {"template": "templates/b"}]}""");
        var e = Assert.Throws<SceneFileException>(() => Resources.Load<SceneObject>("templates/" + start));
        Assert.EndsWith("the template includes itself: " + chain, e.Message);
        // The message opens with the file of the chain's first name. For row b the split gives
        // "templates/b", the range cuts the folder off, and "b" plus ".json" is expected, although
        // c.json holds the reference that closes the loop.
        Assert.StartsWith(Path.Combine(w.ResourceFolder, "templates", chain.Split(" -> ")[0]["templates/".Length..] + ".json"), e.Message);
        // The chain is undone: a sound template loads afterwards on the same thread.
        w.WriteResource("templates/d.json", """{"name": "D"}""");
        Assert.Equal("D", Resources.Load<SceneObject>("templates/d")!.Name);
    }

    [Theory]
    [InlineData(4096, 4096, null)]
    [InlineData(4097, 16, "the image is 4097×16 pixels; images of more than 4096 pixels a side are refused")]
    [InlineData(16384, 16384, "the image is 16384×16384 pixels")]
    public void Images_too_large_to_hold_are_refused_naming_the_file(int width, int height, string? problem)
    {
        using var w = new TestWorld();
        var file = Path.Combine(w.ResourceFolder, "sprites", "big.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Only a PNG header is written, with the big-endian width at byte 16 and the height at
        // byte 20, and no pixel data follows. The 4096 row therefore also shows that Width can be
        // answered from the header.
        var head = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(head, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(20), height);
        File.WriteAllBytes(file, head);
        if (problem is null)
        {
            Assert.Equal(width, Resources.Load<Texture>("sprites/big")!.Width);
            return;
        }
        var e = Assert.Throws<SceneFileException>(() => Resources.Load<Texture>("sprites/big"));
        // The expected text is a prefix, so the 16384 row may stop before the reason. Both
        // refusals point at byte 16, where the width is stored.
        Assert.StartsWith($"{file}: byte 16: " + problem, e.Message);
    }

    /// <summary>
    /// A file address passes only with an empty host; naming any host, even localhost, gets it
    /// refused.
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
        AddressOpener.Override = a =>
        {
            seen.Add(a);
            return true;
        };
        try
        {
            Assert.Equal(opened, AddressOpener.Open(address));
            // An accepted address reaches the override once and logs no warning; a refused one
            // never reaches it and leaves exactly one.
            Assert.Equal(opened ? 1 : 0, seen.Count);
            Assert.Equal(opened ? 0 : 1, w.Log.Of(LogLevel.Warning).Count);
        }
        finally
        {
            // The override is static, so leaving it set would send later tests' addresses into
            // this list.
            AddressOpener.Override = null;
        }
    }

    [Fact]
    public void The_silent_audio_backend_keeps_only_recent_events()
    {
        var audio = new NullAudioBackend();
        var clip = new AudioClip("beep.wav", "beep", 0.01f);
        for (int i = 0; i < 10 * NullAudioBackend.EventsKept; i++)
            audio.Stop(audio.Play(clip, new VoiceSettings()));
        // A range is checked, not one figure, so the backend may drop old events in batches, down
        // to half the limit.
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
        // The exception escapes its own message, so code that throws it can pass quoted text as it
        // is.
        Assert.Equal(escaped, new SceneFileException(text).Message);
    }
}
