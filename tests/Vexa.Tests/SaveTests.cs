/*
 * The save store is checked by example: where documents are written, in which form, when they are
 * saved, and what happens to damaged files, bad keys and failed writes. Each test sets up a
 * `VexaWorld` with its own device settings, opens documents or plants bytes in the data folder,
 * and then checks the files and the log. Changes to an opened document reach the disk through
 * `File.Save`, a raised pause or quit, or `Restart`, which ends one run and lets the next begin.
 * `StoredText` reads a file back in either form, so the same expected JSON serves both.
 */
using System.Formats.Nrbf;
using System.Numerics;
using System.Text;
using Tunara.Platform;
using Tunara.Testing;

namespace Vexa.Tests;

/// <summary>
/// The store keeps static state such as `FileDelegate.instance`. Classes in one xunit collection do
/// not run at the same time, which keeps the worlds of the different test classes apart.
/// </summary>
[Collection(VexaStatics.Name)]
public class SaveTests
{
    /// <summary>
    /// The full type name, nesting included, becomes part of the file name, so renaming or moving
    /// this type means changing `AudioFile` and the names spelled out further down.
    /// </summary>
    public static class Audio
    {
        public sealed class Data : Serializable<Data>
        {
            /// <summary>
            /// Both defaults are true, so a false read back must have come from a file and not from
            /// a fresh document.
            /// </summary>
            public bool enableMusic = true;
            public bool enableSound = true;
        }
    }

    /// <summary>
    /// Most defaults differ from the zero value of their type, so a member restored from the
    /// defaults can be told from one that was merely cleared. These values and their order are
    /// repeated in the JSON that the tests expect.
    /// </summary>
    public sealed class Record : Serializable<Record>
    {
        public int count = 1;
        public string title = "Tunara";
        public Vector2 at = new(1.5f, -2);
        public Color tint = new(1, 0.5f, 0, 1);
        public List<int> scores = [];
    }

    /// <summary>
    /// The file name is the type name in parentheses, then the document's name, here empty, then
    /// the file type.
    /// </summary>
    private const string AudioFile = "(Vexa.Tests.SaveTests+Audio+Data).ea";
    private const string DefaultText = "{\"enableMusic\":true,\"enableSound\":true}";

    [Fact]
    public void First_open_writes_the_default_document_and_logs_the_path()
    {
        using var w = new VexaWorld(d => d.logType = LogType.Info);
        var doc = Audio.Data.instance;

        var path = w.DataPath(AudioFile);
        Assert.Equal(path, doc.path);
        Assert.True(doc.enableMusic && doc.enableSound);
        Assert.Equal(DefaultText, System.IO.File.ReadAllText(path));
        Assert.Same(doc, Audio.Data.instance);
        // The whole log is compared, so the order counts: the delegate reports itself before the
        // first document does.
        Assert.Equal(
            ["<color=#0000ffff>----------FileDelegate---------- Initialized.</color>", "File Openned.\n" + path],
            w.Log.Messages);
        Assert.Equal(DefaultText, Assert.Single(FileDelegate.instance.openedFiles).jsonData);
    }

    /// <summary>
    /// Arrays of defaults and nested values are spelled out in full, so a reordered, renamed or
    /// added field shows up here; a `path` member would break the equality too.
    /// </summary>
    [Fact]
    public void Document_text_has_the_fields_in_declaration_order_and_path_is_never_written()
    {
        using var w = new VexaWorld();
        var doc = File.Open<Record>("r");
        Assert.Equal("{\"count\":1,\"title\":\"Tunara\",\"at\":{\"x\":1.5,\"y\":-2},\"tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},\"scores\":[]}",
            System.IO.File.ReadAllText(doc.path));
    }

    [Fact]
    public void The_stream_form_is_byte_exact_and_reads_back_with_the_framework_decoder()
    {
        using var w = new VexaWorld(d => d.encrypt = true);
        // 200 bytes is more than the 127 that fit in one length byte, so the two-byte length is
        // exercised: 0xC8 0x01 is 0x48 + 1 × 128 = 200.
        var text = new string('q', 200);
        var bytes = SaveStream.Write(text);

        var expected = new List<byte> { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 0xC8, 0x01 };
        expected.AddRange(Encoding.UTF8.GetBytes(text));
        expected.Add(11);
        Assert.Equal(expected, bytes);
        Assert.Equal(text, ((PrimitiveTypeRecord<string>)NrbfDecoder.Decode(new MemoryStream(bytes))).Value);

        // The second half goes through a real save: the stream's string is then cipher text, and
        // decrypting it must give the plain JSON.
        var doc = File.Open<Audio.Data>("");
        var stored = NrbfDecoder.Decode(new MemoryStream(System.IO.File.ReadAllBytes(doc.path)));
        Assert.Equal(DefaultText, Cryptography.Decrypt(((PrimitiveTypeRecord<string>)stored).Value));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changes_are_written_at_quit_and_read_by_the_next_run(bool encrypt)
    {
        // Nothing calls `Save` here; the quit inside `Restart` has to write the changes. `at` is
        // left alone, to show that untouched members survive as well.
        using var w = new VexaWorld(d => d.encrypt = encrypt);
        var doc = File.Open<Record>("");
        doc.count = 42;
        doc.title = "é ♪ \"quoted\"";
        doc.scores.AddRange([3, 1, 2]);

        w.Restart();
        var back = File.Open<Record>("");
        Assert.Equal(42, back.count);
        Assert.Equal("é ♪ \"quoted\"", back.title);
        Assert.Equal([3, 1, 2], back.scores);
        Assert.Equal(new Vector2(1.5f, -2), back.at);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_document_in_the_other_form_is_read_and_the_next_save_writes_the_configured_form(bool encrypt)
    {
        // The first run writes the opposite form. The setting is switched after `Restart`, so the
        // old file is already on disk when the configured form changes.
        using var w = new VexaWorld(d => d.encrypt = !encrypt);
        File.Open<Audio.Data>("").enableMusic = false;
        w.Restart();
        w.Device.encrypt = encrypt;

        var doc = File.Open<Audio.Data>("");
        Assert.False(doc.enableMusic);
        Assert.False(System.IO.File.Exists(doc.path + File.CorruptSuffix));
        File.Save(doc);
        // The payload header tells the forms apart: the encrypted form is a binary stream, the
        // plain one is bare JSON.
        Assert.Equal(encrypt, NrbfDecoder.StartsWithPayloadHeader(System.IO.File.ReadAllBytes(doc.path)));
        Assert.Equal("{\"enableMusic\":false,\"enableSound\":true}", StoredText(doc.path));
    }

    public static TheoryData<string, byte[], bool> Unreadable()
    {
        // Serves as raw material for the cut stream: the first 20 of its bytes are the 17-byte
        // header, the record type and two of the four bytes of the object id.
        var good = SaveStream.Write("QUJD");
        var data = new TheoryData<string, byte[], bool>();
        // Each input stops the reader at a different step: the stream, its root record, the
        // length, the base64, the cipher text or the JSON. The huge length decodes to 0x7FFFFFFF,
        // 2147483647 bytes, while two bytes of text follow, so a reader must not allocate what it
        // claims.
        var inputs = new (string, byte[])[]
        {
            ("empty file", []),
            ("random bytes", [0x9F, 0x00, 0x13, 0xFE, 0x42, 0x42, 0x07, 0xC3, 0x28, 0xA1]),
            ("truncated stream", good[..20]),
            ("root is not a string", Stream([15, 1, 0, 0, 0, 1, 0, 0, 0, 8, 7, 0, 0, 0])),
            ("huge length prefix", Stream([6, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'a', (byte)'b'])),
            ("bad base64", SaveStream.Write("%%not base64%%")),
            ("cipher not whole blocks", SaveStream.Write(Convert.ToBase64String(new byte[20]))),
            // A member of the wrong kind is a repair of that member (see below); a text of the wrong kind is no document.
            ("json of the wrong shape", Encoding.UTF8.GetBytes("\"loud\"")),
            ("json array", Encoding.UTF8.GetBytes("[true,false]")),
            ("json null", Encoding.UTF8.GetBytes("null")),
        };
        // Each input is run with encryption off and on, as the outcome must not depend on the form
        // the store is set to write.
        foreach (var (name, bytes) in inputs)
        {
            data.Add(name, bytes, false);
            data.Add(name, bytes, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_kept_aside_and_replaced_by_the_defaults(string name, byte[] content, bool encrypt)
    {
        using var w = new VexaWorld(d =>
        {
            d.encrypt = encrypt;
            d.logType = LogType.Error;
        });
        // The content is planted before the first `Open`, so the store meets it as a file left by
        // an earlier run.
        var path = w.DataPath(AudioFile);
        System.IO.File.WriteAllBytes(path, content);

        var doc = File.Open<Audio.Data>("");

        Assert.True(doc.enableMusic && doc.enableSound, name);
        Assert.Equal(path, doc.path);
        // The copy must hold the original bytes, while the path itself already holds the defaults
        // in the configured form, without any call to `Save`.
        Assert.Equal(content, System.IO.File.ReadAllBytes(path + File.CorruptSuffix));
        Assert.Equal(DefaultText, StoredText(path));
        Assert.Equal(encrypt, NrbfDecoder.StartsWithPayloadHeader(System.IO.File.ReadAllBytes(path)));
        // At this log level there are two lines to expect: an error that the file was not
        // understood, and a warning that says where the copy went.
        var line = Assert.Single(w.Log.Of(LogLevel.Error));
        Assert.StartsWith("Can't deserialize, file format not found.\nAttemping create another file. \n", line);
        Assert.Contains(path + File.CorruptSuffix, Assert.Single(w.Log.Of(LogLevel.Warning)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_plain_document_that_starts_with_a_byte_order_mark_is_read(bool encrypt)
    {
        using var w = new VexaWorld(d => d.encrypt = encrypt);
        var path = w.DataPath(AudioFile);
        // The file is plain in both cases, so with encryption on the mark must not hide that this
        // is JSON of the other form.
        System.IO.File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"enableMusic\":false,\"enableSound\":true}")]);

        Assert.False(File.Open<Audio.Data>("").enableMusic);
        Assert.Empty(SafeFile.AsideCopies(path));
    }

    /// <summary>
    /// The rows give the kind of document, the stored text and the expected result. Null or missing
    /// members take their defaults. Preference lists are evened out to the number of keys: two keys
    /// with the value 1 become [1,0], and a third value for two keys is dropped. Null strings
    /// become empty ones.
    /// </summary>
    [Theory]
    [InlineData("Record", "{\"count\":5,\"title\":null,\"scores\":null}", "{\"count\":5,\"title\":\"Tunara\",\"at\":{\"x\":1.5,\"y\":-2},\"tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},\"scores\":[]}")]
    [InlineData("Prefs", "{\"Int\":{\"Keys\":[\"a\",\"b\"],\"Values\":[1]},\"Bool\":null}", "\"Int\":{\"Keys\":[\"a\",\"b\"],\"Values\":[1,0]},\"String\":{\"Keys\":[],\"Values\":[]},\"Float\":{\"Keys\":[],\"Values\":[]},\"Bool\":{\"Keys\":[],\"Values\":[]}")]
    [InlineData("Prefs", "{\"String\":{\"Keys\":[null,\"b\"],\"Values\":[null,\"x\",\"y\"]}}", "\"String\":{\"Keys\":[\"\",\"b\"],\"Values\":[\"\",\"x\"]}")]
    // One flipped byte in a member's name: the member is missing, so its value comes from the defaults.
    [InlineData("Record", "{\"count\":5,\"titlE\":\"Mine\",\"at\":{\"x\":1.5,\"y\":-2},\"tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},\"scores\":[9]}", "{\"count\":5,\"title\":\"Tunara\",\"at\":{\"x\":1.5,\"y\":-2},\"tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},\"scores\":[9]}")]
    public void A_readable_file_that_needed_repair_is_kept_aside_before_the_repaired_document_replaces_it(string kind, string stored, string expected)
    {
        using var w = new VexaWorld();
        string path;
        object doc;
        if (kind == "Record")
        {
            // The first `Open` creates the file and tells its path; the stored text then replaces
            // it, and the second `Open` is the one under test.
            path = File.Open<Record>("").path;
            System.IO.File.WriteAllText(path, stored);
            doc = File.Open<Record>("");
        }
        else
        {
            path = File.Open<PlayerPrefs>("").path;
            System.IO.File.WriteAllText(path, stored);
            doc = File.Open<PlayerPrefs>("");
        }
        // For the preferences the expected text is a fragment of the document, hence `Contains`
        // instead of an equality.
        Assert.Contains(expected, FieldJson.Serialize(doc));
        Assert.Equal(stored, System.IO.File.ReadAllText(Assert.Single(SafeFile.AsideCopies(path))));
        // Opening alone must have written the repaired document back; no `Save` has been called.
        Assert.Equal(FieldJson.Serialize(doc), System.IO.File.ReadAllText(path));
        Assert.Contains(path + File.CorruptSuffix, Assert.Single(w.Log.Of(LogLevel.Warning)));
    }

    public static TheoryData<string, string> CompleteForms => new()
    {
        { "pretty-printed", "{\n  \"count\": 5,\n  \"title\": \"Mine\",\n  \"at\": { \"x\": 1.5, \"y\": -2 },\n  \"tint\": { \"r\": 1, \"g\": 0.5, \"b\": 0, \"a\": 1 },\n  \"scores\": [ 9, 8 ]\n}\n" },
        { "a trailing newline", "{\"count\":5,\"title\":\"Mine\",\"at\":{\"x\":1.5,\"y\":-2},\"tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},\"scores\":[9,8]}\r\n" },
        { "numbers written 1.0", "{\"count\":5.0,\"title\":\"Mine\",\"at\":{\"x\":1.50,\"y\":-2.0},\"tint\":{\"r\":1.0,\"g\":5E-1,\"b\":0.0,\"a\":1e0},\"scores\":[9.0,8e0]}" },
        { "hand-edited, with comments and trailing commas", "{\n  // my best\n  \"count\": 5,\n  \"title\": \"Mine\", /* renamed */\n  \"at\": {\"x\": 1.5, \"y\": -2,},\n  \"tint\": {\"r\": 1, \"g\": 0.5, \"b\": 0, \"a\": 1},\n  \"scores\": [9, 8,],\n}\n" },
        { "another order, escapes and a member of another writer", "{\"scores\":[9,8],\"tint\":{\"a\":1,\"b\":0,\"g\":0.5,\"r\":1},\"title\":\"\\u004Dine\",\"written by\":\"another tool\",\"at\":{\"y\":-2,\"x\":1.5},\"count\":5}" },
    };

    [Theory]
    [MemberData(nameof(CompleteForms))]
    public void A_complete_document_in_another_form_is_read_as_it_is_and_not_called_damaged(string form, string stored)
    {
        using var w = new VexaWorld();
        var path = File.Open<Record>("").path;
        System.IO.File.WriteAllText(path, stored);
        var doc = File.Open<Record>("");
        Assert.Equal((5, "Mine", new Vector2(1.5f, -2), new Color(1, 0.5f, 0, 1)), (doc.count, doc.title, doc.at, doc.tint));
        Assert.Equal([9, 8], doc.scores);
        Assert.Empty(SafeFile.AsideCopies(path));
        // The warnings are put in the failure message, because they name the member that was
        // wrongly taken for damaged.
        Assert.True(w.Log.Of(LogLevel.Warning).Count == 0, form + ": " + string.Join("\n", w.Log.Of(LogLevel.Warning)));
    }

    /// <summary>
    /// Each row has one bad member; the columns are the stored text, the reason in the warning,
    /// then the expected count, title and single score, where null means an empty list. A count of
    /// 7.5 is no whole number and falls back to 1, and the nested gap is named by its path, `at.y`.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":\"five\",\"title\":\"Mine\",\"at\":{\"x\":3,\"y\":4},\"tint\":{\"r\":0,\"g\":0,\"b\":0,\"a\":1},\"scores\":[9]}", "the member 'count' cannot be read", 1, "Mine", 9)]
    [InlineData("{\"count\":7,\"title\":\"Mine\",\"at\":{\"x\":3,\"y\":4},\"tint\":{\"r\":0,\"g\":0,\"b\":0,\"a\":1},\"scores\":[\"nine\"]}", "the member 'scores' cannot be read", 7, "Mine", null)]
    [InlineData("{\"count\":7,\"at\":{\"x\":3,\"y\":4},\"tint\":{\"r\":0,\"g\":0,\"b\":0,\"a\":1},\"scores\":[9]}", "the member 'title' is missing", 7, "Tunara", 9)]
    [InlineData("{\"count\":7,\"title\":\"Mine\",\"at\":{\"x\":3},\"tint\":{\"r\":0,\"g\":0,\"b\":0,\"a\":1},\"scores\":[9]}", "the member 'at.y' is missing", 7, "Mine", 9)]
    [InlineData("{\"count\":7.5,\"title\":\"Mine\",\"at\":{\"x\":3,\"y\":4},\"tint\":{\"r\":0,\"g\":0,\"b\":0,\"a\":1},\"scores\":[9]}", "the member 'count' cannot be read", 1, "Mine", 9)]
    public void A_member_missing_or_of_the_wrong_kind_is_repaired_alone_and_the_warning_names_it(string stored, string reason, int count, string title, int? score)
    {
        using var w = new VexaWorld();
        var path = File.Open<Record>("").path;
        System.IO.File.WriteAllText(path, stored);
        var doc = File.Open<Record>("");
        Assert.Equal((count, title), (doc.count, doc.title));
        Assert.Equal(score is { } s ? [s] : [], doc.scores);
        Assert.Equal(stored, System.IO.File.ReadAllText(Assert.Single(SafeFile.AsideCopies(path))));
        var line = Assert.Single(w.Log.Of(LogLevel.Warning));
        // The opening bracket is part of the match, so the named reason must be the first one the
        // warning gives.
        Assert.Contains($"was damaged ({reason}", line);
        Assert.Contains(path + File.CorruptSuffix, line);
    }

    /// <summary>
    /// The counterpart of the repair tests: if the reader called the store's own output incomplete,
    /// each run would set a good save aside. The values are awkward ones: a negative number, a
    /// quote, NUL, a surrogate pair, and NaN, for which JSON has no number.
    /// </summary>
    [Fact]
    public void A_document_the_store_wrote_itself_is_not_taken_for_a_repaired_one()
    {
        using var w = new VexaWorld();
        var doc = File.Open<PlayerPrefs>("");
        doc.Int.Keys.Add("k");
        doc.Int.Values.Add(-7);
        doc.String.Keys.Add("\u00e9\u266a\"");
        doc.String.Values.Add("\u0000\ud83c\udfb5");
        doc.Float.Keys.Add("f");
        doc.Float.Values.Add(float.NaN);
        File.Save(doc);
        w.Restart();
        File.Open<PlayerPrefs>("");
        Assert.Empty(SafeFile.AsideCopies(doc.path));
        Assert.Empty(w.Log.Of(LogLevel.Warning));
    }



    [Fact]
    public void Every_copy_kept_aside_stays_so_a_run_with_a_wrong_key_never_destroys_the_real_save()
    {
        using var w = new VexaWorld(d => d.encrypt = true);
        var path = w.DataPath(AudioFile);
        // An older copy takes the first name in advance, so the copies made below must move on to
        // `.corrupt.2` and `.corrupt.3` instead of overwriting it.
        System.IO.File.WriteAllText(path + File.CorruptSuffix, "older");
        File.Open<Audio.Data>("").enableMusic = false;
        w.Restart();
        // Read after the quit save, so these are the encrypted bytes of the player's real
        // document, with music off.
        var original = System.IO.File.ReadAllBytes(path);

        // A run with a wrong key sets the real save aside; the next run with the right key finds it there.
        w.Device.passwordHash = "another-password-000";
        // True is the default, so it shows that the real save, which holds false, could not be
        // read with this password.
        Assert.True(File.Open<Audio.Data>("").enableMusic);
        // That run saved its defaults under the wrong key; the next run keeps those aside too.
        w.Restart();
        Assert.True(File.Open<Audio.Data>("").enableMusic);

        var copies = SafeFile.AsideCopies(path);
        Assert.Equal([path + ".corrupt", path + ".corrupt.2", path + ".corrupt.3"], copies);
        Assert.Equal("older", System.IO.File.ReadAllText(copies[0]));
        Assert.Equal(original, System.IO.File.ReadAllBytes(copies[1]));
        // Decrypting the second copy shows that it is still usable with the right key, not just
        // present.
        Assert.Equal("{\"enableMusic\":false,\"enableSound\":true}", StoredText(copies[1]));
        Assert.DoesNotContain(w.Log.Messages, m => m.Contains("another-password") || m.Contains(VexaWorld.TestPassword));
    }

    [Fact]
    public void With_logType_0_the_store_logs_nothing_but_the_one_warning_that_a_save_was_set_aside()
    {
        using var w = new VexaWorld();
        // The delegate is started first and its lines are cleared, so the log counted below begins
        // with the damaged file.
        FileDelegate.Init();
        w.Log.Clear();
        System.IO.File.WriteAllText(w.DataPath(AudioFile), "garbage");
        File.Open<Audio.Data>("");
        // An ordinary open and the quit in `Restart` are included to show that they stay silent at
        // this level.
        File.Open<Record>("x");
        w.Restart();
        var line = Assert.Single(w.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(w.DataPath(AudioFile) + File.CorruptSuffix, line.Message);
    }

    [Fact]
    public void A_document_that_cannot_be_opened_is_reported_once_and_the_run_goes_on_with_its_defaults()
    {
        using var w = new VexaWorld();
        // A folder where the file should be: it can be neither read nor moved aside as a file.
        Directory.CreateDirectory(w.DataPath(AudioFile));
        // Five rounds of reading, saving and stepping, and then a quit, give the store many
        // chances to repeat itself, yet one error line is allowed. `instance` must go on answering
        // with defaults instead of throwing.
        for (int i = 0; i < 5; i++)
        {
            Assert.True(Audio.Data.instance.enableMusic);
            Audio.Data.Save();
            w.Step();
        }
        w.Engine.RaiseQuit();
        Assert.Contains("Vexa.Tests.SaveTests+Audio+Data could not be opened", Assert.Single(w.Log.Of(LogLevel.Error)));
        Assert.True(Directory.Exists(w.DataPath(AudioFile)));
    }

    /// <summary>
    /// The first three rows make encryption impossible in different ways. The last turns encryption
    /// off, where plain documents must still work without keys.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> BadKeys() => new()
    {
        // name, password, salt, initialisation vector, encrypt
        { "no keys at all", "", "", "", true },
        { "initialisation vector too short", VexaWorld.TestPassword, VexaWorld.TestSalt, "0011", true },
        { "salt too short", VexaWorld.TestPassword, "0001", VexaWorld.TestIv, true },
        { "no keys, encryption off", "", "", "", false },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void Unusable_key_material_is_reported_once_and_leaves_every_file_as_it_is(string name, string password, string salt, string iv, bool encrypt)
    {
        byte[] encrypted, plain;
        string encryptedPath, plainPath;
        // A world with good keys produces one encrypted and one plain file. Their bytes and bare
        // names are kept, because the second world has to receive them in its own data folder.
        using (var good = new VexaWorld(d => d.encrypt = true))
        {
            File.Open<Audio.Data>("e").enableMusic = false;
            File.Save(File.Open<Audio.Data>("e"));
            encryptedPath = Path.GetFileName(File.Open<Audio.Data>("e").path);
            encrypted = System.IO.File.ReadAllBytes(good.DataPath(encryptedPath));
            good.Device.encrypt = false;
            plainPath = Path.GetFileName(File.Open<Audio.Data>("p").path);
            plain = System.IO.File.ReadAllBytes(good.DataPath(plainPath));
        }
        using var w = new VexaWorld(d =>
        {
            d.passwordHash = password;
            d.saltKey = salt;
            d.viKey = iv;
            d.encrypt = encrypt;
        });
        System.IO.File.WriteAllBytes(w.DataPath(encryptedPath), encrypted);
        System.IO.File.WriteAllBytes(w.DataPath(plainPath), plain);

        // Three rounds of changes, followed by a quit, tempt the store to write and to warn more
        // than once.
        for (int i = 0; i < 3; i++)
        {
            File.Open<Audio.Data>("e").enableSound = false;
            File.Open<Audio.Data>("p").enableSound = false;
            Audio.Data.instance.enableSound = false;
            w.Step();
        }
        w.Engine.RaiseQuit();

        // The encrypted file must stay untouched in all rows, as it may be fine and merely lack
        // its key.
        Assert.Equal(encrypted, System.IO.File.ReadAllBytes(w.DataPath(encryptedPath)));
        // With encryption on, the plain file must not change either, since its next save could not
        // be encrypted. With encryption off it is saved with the sound turned off, so the bytes
        // differ. The new document on the next line follows the same rule: it gets a file when
        // encryption is off.
        Assert.Equal(encrypt, plain.SequenceEqual(System.IO.File.ReadAllBytes(w.DataPath(plainPath))));
        Assert.Equal(encrypt, !System.IO.File.Exists(w.DataPath(AudioFile)));
        // Missing keys say nothing about the file, so it must not be treated as damaged and moved
        // aside.
        Assert.Empty(Directory.GetFiles(w.DataFolder, "*" + File.CorruptSuffix + "*"));
        Assert.Empty(w.Log.Of(LogLevel.Error));
        // One line for the encrypted document that could not be read, and with encryption on one for the key material.
        var warnings = w.Log.Of(LogLevel.Warning);
        Assert.Contains("key material unusable", Assert.Single(warnings, m => m.Contains(encryptedPath)));
        // Two warnings with encryption on, one for the document and one for the keys; with it off,
        // just the one for the document.
        Assert.Equal(encrypt ? 2 : 1, warnings.Count);
        _ = name;
    }

    [Fact]
    public void The_same_name_twice_gives_two_objects_but_only_the_first_is_saved()
    {
        using var w = new VexaWorld();
        var first = File.Open<Audio.Data>("");
        var second = File.Open<Audio.Data>("");
        Assert.NotSame(first, second);
        Assert.Single(FileDelegate.instance.openedFiles);

        // Each object changes a different field, so the saved text shows whose change was written:
        // sound off comes from the first, and music off from the second would mean it was saved
        // too.
        first.enableSound = false;
        second.enableMusic = false;
        w.Restart();
        Assert.Equal("{\"enableMusic\":true,\"enableSound\":false}", StoredText(w.DataPath(AudioFile)));
    }

    [Fact]
    public void Two_names_give_two_files_two_entries_and_two_saves()
    {
        using var w = new VexaWorld();
        // Opposite changes in the two documents would reveal a mix-up of their files or entries.
        File.Open<Audio.Data>("a").enableMusic = false;
        File.Open<Audio.Data>("b").enableSound = false;
        Assert.Equal(2, FileDelegate.instance.openedFiles.Count);

        w.Restart();
        Assert.Equal("{\"enableMusic\":false,\"enableSound\":true}", StoredText(w.DataPath("(Vexa.Tests.SaveTests+Audio+Data)a.ea")));
        Assert.Equal("{\"enableMusic\":true,\"enableSound\":false}", StoredText(w.DataPath("(Vexa.Tests.SaveTests+Audio+Data)b.ea")));
    }

    [Theory]
    [InlineData(SaveEvent.OnQuit)]
    [InlineData(SaveEvent.OnPause)]
    public void Pause_saves_only_with_OnPause_resume_never_and_quit_always(SaveEvent saveEvent)
    {
        using var w = new VexaWorld(d =>
        {
            d.saveEvent = saveEvent;
            d.logType = LogType.Info;
        });
        var doc = Audio.Data.instance;
        doc.enableMusic = false;
        // Pausing writes the change when the setting is `OnPause`; otherwise the file still holds
        // the defaults from the first open.
        w.Engine.RaisePause(true);
        var paused = saveEvent == SaveEvent.OnPause ? "{\"enableMusic\":false,\"enableSound\":true}" : DefaultText;
        Assert.Equal(paused, StoredText(doc.path));

        // A second change is made before resuming, so that a save on resume would be visible in
        // the file.
        doc.enableSound = false;
        w.Engine.RaisePause(false);
        Assert.Equal(paused, StoredText(doc.path));

        w.Engine.RaiseQuit();
        Assert.Equal("{\"enableMusic\":false,\"enableSound\":false}", StoredText(doc.path));
        var saves = w.Log.Messages.Where(m => m.StartsWith("File saved", StringComparison.Ordinal)).ToArray();
        // `OnPause` gives a save at the pause and one at quit, `OnQuit` just the latter; a save on
        // resume would raise the count.
        Assert.Equal(saveEvent == SaveEvent.OnPause ? 2 : 1, saves.Length);
        Assert.Equal("File saved, event OnQuit\n" + doc.path, saves[^1]);
    }

    [Fact]
    public void Quit_saves_run_in_the_order_the_documents_were_first_opened_and_the_pause_switch_counts_at_registration()
    {
        using var w = new VexaWorld(d => d.logType = LogType.Info);
        // "b" is opened before "a", so the order of opening can be told from the order of the
        // names.
        var b = File.Open<Audio.Data>("b");
        w.Device.saveEvent = SaveEvent.OnPause;
        var a = File.Open<Audio.Data>("a");
        w.Device.saveEvent = SaveEvent.OnQuit;
        // Opening "b" again must neither move it behind "a" nor register it a second time.
        File.Open<Audio.Data>("b");

        w.Engine.RaisePause(true);
        w.Engine.RaiseQuit();
        var saves = w.Log.Messages.Where(m => m.StartsWith("File saved", StringComparison.Ordinal)).ToArray();
        // "a" registered while pause saves were on, "b" before: switching later changes neither.
        Assert.Equal(["File saved, event OnPause\n" + a.path, "File saved, event OnQuit\n" + b.path, "File saved, event OnQuit\n" + a.path], saves);
    }

    [Fact]
    public void An_empty_fileType_gives_no_extension_and_fileDirectory_has_no_effect()
    {
        // A wrong use of `fileDirectory` would show in the path, which is expected directly inside
        // the world's data folder.
        using var w = new VexaWorld(d =>
        {
            d.fileType = "";
            d.fileDirectory = "/somewhere/else";
        });
        var doc = File.Open<Audio.Data>("");
        Assert.Equal(w.DataPath("(Vexa.Tests.SaveTests+Audio+Data)"), doc.path);
        Assert.True(System.IO.File.Exists(doc.path));
    }

    /// <summary>
    /// The path is put together from the name and the file type, so each row tries a folder
    /// separator in one of the two.
    /// </summary>
    [Theory]
    [InlineData("../outside", ".ea")]
    [InlineData("", "/x.ea")]
    public void Names_that_would_leave_the_data_folder_are_refused(string fileName, string fileType)
    {
        using var w = new VexaWorld(d => d.fileType = fileType);
        Assert.Throws<ArgumentException>(() => File.Open<Audio.Data>(fileName));
    }

    [Fact]
    public void A_failed_write_names_the_path_keeps_the_old_document_and_spares_the_other_saves()
    {
        using var w = new VexaWorld();
        // A name this long leaves no room for the temporary file beside it, so every write fails.
        var longName = new string('n', 250 - AudioFile.Length);
        // No file exists yet, so this `Open` has to write the defaults, and that write fails.
        Assert.Contains(longName, Assert.Throws<IOException>(() => File.Open<Audio.Data>(longName)).Message);

        var path = w.DataPath("(Vexa.Tests.SaveTests+Audio+Data)" + longName + ".ea");
        const string old = "{\"enableMusic\":false,\"enableSound\":false}";
        // Planted directly, without a temporary file. The `Open` that follows finds a complete
        // document and has nothing to write, so it succeeds.
        System.IO.File.WriteAllText(path, old);
        var stuck = File.Open<Audio.Data>(longName);
        var other = File.Open<Audio.Data>("other");
        stuck.enableMusic = true;
        other.enableMusic = false;

        Assert.Contains(path, Assert.Throws<IOException>(() => File.Save(stuck)).Message);
        Assert.Equal(old, System.IO.File.ReadAllText(path));

        // At quit the failure is logged instead of thrown, and "other", opened after the stuck
        // document, must still be saved.
        w.Engine.RaiseQuit();
        Assert.Equal(old, System.IO.File.ReadAllText(path));
        Assert.Equal("{\"enableMusic\":false,\"enableSound\":true}", StoredText(other.path));
        Assert.Contains(w.Log.Of(LogLevel.Error), m => m.Contains(path));
        // A failed write must not leave its temporary file behind either.
        Assert.Empty(Directory.GetFiles(w.DataFolder, "*.tmp"));
    }

    [Fact]
    public void The_shipped_Device_asset_loads_with_the_constructor_values_and_the_key_material()
    {
        using var w = new VexaWorld();
        var shipped = Path.Combine(Repo.Resources, "Device.json");
        // The asset is copied into the world's resources under a separate folder, so it does not
        // replace the world's own device file; `Load` takes the path without the extension.
        w.WriteResource("Shipped/Device.json", System.IO.File.ReadAllText(shipped));
        var device = Resources.Load<Device>("Shipped/Device")!;
        var fresh = new Device { passwordHash = VexaWorld.TestPassword, saltKey = VexaWorld.TestSalt, viKey = VexaWorld.TestIv };
        // Both devices are compared as JSON, so a field whose shipped value has drifted from the
        // constructor's shows up in the text.
        Assert.Equal(FieldJson.Serialize(fresh), FieldJson.Serialize(device));
        Assert.True(Device.PasswordHashVal(device.passwordHash) && Device.SaltKeyVal(device.saltKey) && Device.VIKeyVal(device.viKey));
    }

    /// <summary>
    /// Wraps raw record bytes in the same 17-byte header and end byte that the byte-exact test
    /// expects, to build streams that `SaveStream.Write`, which takes a string, would not produce.
    /// </summary>
    private static byte[] Stream(byte[] records) =>
        [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, .. records, 11];

    /// <summary>
    /// Returns the JSON of a stored document in either form, going by the header and not by the
    /// device's setting. The key is not an argument of `Decrypt`, so the current world must have
    /// the key material the file was written with.
    /// </summary>
    private static string StoredText(string path)
    {
        var bytes = System.IO.File.ReadAllBytes(path);
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            return Encoding.UTF8.GetString(bytes);
        return Cryptography.Decrypt(((PrimitiveTypeRecord<string>)NrbfDecoder.Decode(new MemoryStream(bytes))).Value);
    }

}
