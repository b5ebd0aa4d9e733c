using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vexa;

/// <summary>
/// The document store: one file per document type and name in the persistent data folder, named
/// "(" + full type name + ")" + name + extension, holding the JSON text plainly or as an encrypted
/// stream (<see cref="Device.encrypt"/>). All file work runs on a worker thread that the caller joins.
/// </summary>
public static class File
{
    /// <summary>What an unreadable or repaired document is renamed to (numbered ".2", ".3" … when taken), so that nothing stored is ever thrown away.</summary>
    public const string CorruptSuffix = SafeFile.AsideSuffix;

    private const string UnreadableLine = "Can't deserialize, file format not found.\nAttemping create another file. \n";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Documents this run could not read and may not replace (the key material is unusable): never written.
    private static readonly HashSet<string> Held = [];

    static File() => StaticSlots.Register(() => Held.Clear());

    /// <summary>
    /// Opens the document of type <typeparamref name="T"/> and name <paramref name="fileName"/>, creating its
    /// file with the defaults of <typeparamref name="T"/>'s constructor when there is none. An unreadable file
    /// is kept aside as name + <see cref="CorruptSuffix"/> (never replacing an older copy) and replaced by the
    /// defaults, and a file that needed repair is kept aside before the repaired document replaces it, each
    /// with one warning; a file in the other on-disk form is read in that form. The first opening of a path
    /// registers its quit (and pause) saves.
    /// </summary>
    /// <exception cref="IOException">The default document could not be written; the message names the path.</exception>
    public static T Open<T>(string fileName) where T : class, ISerializable, new()
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var device = Device.Require();
        var path = PathOf(typeof(T), fileName, device);
        device.ReportKeyProblemOnce();
        var result = new T();
        FileDelegate.Init();
        var owner = FileDelegate.instance;

        StoreWorker.Run(() =>
        {
            if (SafeFile.Exists(path))
                result = ReadOrRecover(path, result, device);
            else
                Write(path, result, device.encrypt);
            result.path = path;
            if (owner.IsOpened(path))
                return;
            owner.openedFiles.Add(new FileDelegate.Data(path, FieldJson.Serialize(result)));
            var document = result;
            owner.onQuit += () => SaveOn(SaveEvent.OnQuit, path, document);
            if ((device.saveEvent & SaveEvent.OnPause) != 0)
            {
                owner.onPause += paused =>
                {
                    if (paused)
                        SaveOn(SaveEvent.OnPause, path, document);
                };
            }
        });

        if (device.Logs(LogType.Info))
            Log.Info("File Openned.\n" + path);
        return result;
    }

    /// <summary>
    /// Writes a document to its <see cref="ISerializable.path"/> at once, in the configured form. The new
    /// content replaces the old in one rename, so the old document stays whole until the new one is complete.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the message names the path.</exception>
    public static void Save<T>(T file) where T : class, ISerializable
    {
        ArgumentNullException.ThrowIfNull(file);
        var path = file.path;
        if (string.IsNullOrEmpty(path))
            throw new InvalidOperationException($"a {typeof(T).Name} that was not opened through the store has no path to save to");
        var encrypt = Device.Require().encrypt;
        StoreWorker.Run(() => Write(path, file, encrypt));
    }

    /// <summary>The file path of a document type and name.</summary>
    internal static string PathOf(Type type, string fileName, Device device)
    {
        var name = "(" + (type.FullName ?? type.Name) + ")" + fileName + device.fileType;
        // The name comes from callers and configuration: it must stay one file inside the data folder.
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\'))
            throw new ArgumentException($"'{name}' is not a plain file name: document names and the extension may not hold folder separators", nameof(fileName));
        return Device.filePath(name);
    }

    private static T ReadOrRecover<T>(string path, T fallback, Device device) where T : class, ISerializable, new()
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadRegular(path, SafeFile.StoreCap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Recover(path, fallback, device, e.Message);
        }

        if (TryRead<T>(bytes, device.encrypt, out var document, out var repair, out var failure)
            // A document written before the encryption switch changed is still the player's data.
            || TryRead<T>(bytes, !device.encrypt, out document, out repair, out _))
        {
            if (repair is not null)
                KeepRepaired(path, document, repair, device);
            return document;
        }
        return Recover(path, fallback, device, failure);
    }

    private static T Recover<T>(string path, T fallback, Device device, string failure) where T : class, ISerializable
    {
        if (device.Logs(LogType.Error))
            Log.Error(UnreadableLine + failure);
        if (device.KeyProblem is not null)
        {
            // Without usable keys an encrypted save cannot be told from a damaged one: leave it for a run that can.
            if (Held.Add(path))
                Log.Warning($"The saved document {path} could not be read ({failure}); with the key material unusable it is left as it is, and this run does not save it.");
            return fallback;
        }
        // In a read-only folder the unreadable file stays where it is, untouched, and the defaults serve this run.
        if (!Application.DataWritable)
        {
            Log.Warning($"The saved document {path} could not be read ({failure}); it is left as it is and this run uses the defaults.");
            return fallback;
        }
        var aside = MoveAside(path);
        Log.Warning($"The saved document {path} could not be read ({failure}); it is kept as {aside} and the defaults are used.");
        Write(path, fallback, device.encrypt);
        return fallback;
    }

    /// <summary>A document read with members filled from the defaults: the file as it was goes aside before the repaired one replaces it.</summary>
    private static void KeepRepaired(string path, object document, string repair, Device device)
    {
        if (!Writable(path, device.encrypt, device))
            return;
        var aside = MoveAside(path);
        Log.Warning($"The saved document {path} was damaged ({repair}) and has been repaired from the defaults; the file as it was is kept as {aside}.");
        Write(path, document, device.encrypt);
    }

    private static string MoveAside(string path)
    {
        try
        {
            return SafeFile.SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"could not move the saved document '{path}' aside: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads a document. <paramref name="repair"/> says what had to come from the defaults, judged by the
    /// members read, never by the text's form (spacing, order, escapes, 1.0 for 1, members of another
    /// writer are all a complete document): a member missing, a member of the wrong kind or unreadable
    /// (it alone takes its default), or a value the document cannot hold (a null, lists of unequal length).
    /// </summary>
    private static bool TryRead<T>(byte[] bytes, bool encrypted, out T document, out string? repair, out string failure) where T : class, new()
    {
        document = null!;
        repair = null;
        failure = "";
        try
        {
            var text = encrypted ? Cryptography.Decrypt(SaveStream.Read(bytes)) : PlainText(bytes);
            var json = WholeNumbers(text);
            try
            {
                document = FieldJson.Deserialize(json, typeof(T)) as T
                    ?? throw new InvalidDataException("the stored text holds no document");
            }
            catch (Exception whole) when (json.Length > 0)
            {
                if (ReadMembers<T>(json, out var members, out var unreadable) is not true)
                    throw new InvalidDataException(whole.Message, whole);
                document = members;
                repair = $"the member '{unreadable}' cannot be read";
            }
            using (var parsed = JsonDocument.Parse(json, JsonRules.Document))
            {
                if (repair is null && FieldJson.MissingMember(parsed.RootElement, typeof(T)) is { } missing)
                    repair = $"the member '{missing}' is missing";
            }
            if (DocumentRepair.Fill(document))
                repair ??= "a value was empty, or two lists that go together were of unequal length";
            return true;
        }
        catch (Exception e)
        {
            document = null!;
            repair = null;
            failure = (e as InvalidDataException)?.InnerException?.Message ?? e.Message;
            return false;
        }
    }

    /// <summary>
    /// A document read member by member, when the text is a JSON object that does not read whole: each
    /// member that reads takes its value, each one that does not keeps the document's default. Null when the
    /// text is no object at all; <paramref name="unreadable"/> names the first member that did not read.
    /// </summary>
    private static bool? ReadMembers<T>(string json, out T document, out string unreadable) where T : class, new()
    {
        document = new T();
        unreadable = "";
        JsonDocument parsed;
        try
        {
            parsed = JsonDocument.Parse(json, JsonRules.Document);
        }
        catch (JsonException)
        {
            return null;
        }
        using (parsed)
        {
            if (parsed.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            foreach (var field in StoredFields.Of(typeof(T)))
            {
                var name = StoredFields.NameOf(field);
                if (!parsed.RootElement.TryGetProperty(name, out var member))
                    continue;
                try
                {
                    field.SetValue(document, FieldJson.Deserialize(member, field.FieldType, strict: false));
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
                {
                    if (unreadable.Length == 0)
                        unreadable = name;
                }
            }
        }
        return unreadable.Length > 0;
    }

    /// <summary>
    /// The text with every whole number written with a fraction or an exponent ("5.0", "1e0") written as an
    /// integer, so that another writer's form of an integer member reads; every other byte stays as it is.
    /// Minus zero and numbers beyond what a double holds exactly are left alone. Text that is not JSON comes
    /// back unchanged, for the reader to name its fault.
    /// </summary>
    private static string WholeNumbers(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        var edits = new List<(int At, int Length, string Whole)>();
        var reader = new Utf8JsonReader(utf8, JsonRules.Reader);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.Number || reader.ValueSpan.IndexOfAny(".eE"u8) < 0)
                    continue;
                if (!reader.TryGetDouble(out var v) || !double.IsFinite(v) || v != Math.Floor(v) || Math.Abs(v) > 9007199254740992d
                    || (v == 0 && reader.ValueSpan[0] == (byte)'-'))
                    continue;
                edits.Add(((int)reader.TokenStartIndex, reader.ValueSpan.Length, ((long)v).ToString(CultureInfo.InvariantCulture)));
            }
        }
        catch (JsonException)
        {
            return text;
        }
        if (edits.Count == 0)
            return text;
        var b = new StringBuilder(text.Length);
        int from = 0;
        foreach (var (at, length, whole) in edits)
        {
            b.Append(Encoding.UTF8.GetString(utf8, from, at - from)).Append(whole);
            from = at + length;
        }
        b.Append(Encoding.UTF8.GetString(utf8, from, utf8.Length - from));
        return b.ToString();
    }

    private static string PlainText(byte[] bytes) => StrictUtf8.GetString(SafeFile.StripBom(bytes));

    /// <summary>Whether a document may be written: the folder takes files, the keys work when needed, and the file is not held.</summary>
    private static bool Writable(string path, bool encrypt, Device device) =>
        Application.DataWritable && !(encrypt && device.KeyProblem is not null) && !Held.Contains(path);

    private static void Write(string path, object document, bool encrypt)
    {
        // A read-only folder, unusable keys or a document held as it is: the document lives on in memory for this run.
        if (!Writable(path, encrypt, Device.Require()))
            return;
        var text = FieldJson.Serialize(document);
        var bytes = encrypt ? SaveStream.Write(Cryptography.Encrypt(text)) : StrictUtf8.GetBytes(text);
        try
        {
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"could not save '{path}': {e.Message}", e);
        }
    }

    private static void SaveOn<T>(SaveEvent saveEvent, string path, T document) where T : class, ISerializable
    {
        StoreWorker.Run(() =>
        {
            if (Device.Require().Logs(LogType.Info))
                Log.Format("File saved, event {0}\n{1}", saveEvent, path);
            Save(document);
        });
    }
}
