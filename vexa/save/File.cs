using System.Text;

namespace Vexa;

/// <summary>
/// The document store: one file per document type and name in the persistent data folder, named
/// "(" + full type name + ")" + name + extension, holding the JSON text plainly or as an encrypted
/// stream (<see cref="Device.encrypt"/>). All file work runs on a worker thread that the caller joins.
/// </summary>
public static class File
{
    /// <summary>What an unreadable document is renamed to, so that nothing stored is ever thrown away.</summary>
    public const string CorruptSuffix = ".corrupt";

    private const string UnreadableLine = "Can't deserialize, file format not found.\nAttemping create another file. \n";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Opens the document of type <typeparamref name="T"/> and name <paramref name="fileName"/>, creating its
    /// file with the defaults of <typeparamref name="T"/>'s constructor when there is none. An unreadable file
    /// is kept aside as name + <see cref="CorruptSuffix"/> and replaced by the defaults; a file in the other
    /// on-disk form is read in that form. The first opening of a path registers its quit (and pause) saves.
    /// </summary>
    /// <exception cref="IOException">The default document could not be written; the message names the path.</exception>
    public static T Open<T>(string fileName) where T : class, ISerializable, new()
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var device = Device.Require();
        var path = PathOf(typeof(T), fileName, device);
        var result = new T();
        FileDelegate.Init();
        var owner = FileDelegate.instance;

        StoreWorker.Run(() =>
        {
            if (System.IO.File.Exists(path))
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
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Recover(path, fallback, device, e.Message);
        }

        if (TryRead<T>(bytes, device.encrypt, out var document, out var failure))
            return document;
        // A document written before the encryption switch changed is still the player's data.
        if (TryRead<T>(bytes, !device.encrypt, out document, out _))
            return document;
        return Recover(path, fallback, device, failure);
    }

    private static T Recover<T>(string path, T fallback, Device device, string failure) where T : class, ISerializable
    {
        if (device.Logs(LogType.Error))
            Log.Error(UnreadableLine + failure);
        // In a read-only folder the unreadable file stays where it is, untouched, and the defaults serve this run.
        if (!Application.DataWritable)
            return fallback;
        try
        {
            System.IO.File.Move(path, path + CorruptSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"could not move the unreadable document '{path}' aside: {e.Message}", e);
        }
        Write(path, fallback, device.encrypt);
        return fallback;
    }

    private static bool TryRead<T>(byte[] bytes, bool encrypted, out T document, out string failure) where T : class
    {
        try
        {
            var text = encrypted ? Cryptography.Decrypt(SaveStream.Read(bytes)) : PlainText(bytes);
            document = FieldJson.Deserialize(text, typeof(T)) as T
                ?? throw new InvalidDataException("the stored text holds no document");
            DocumentRepair.Fill(document);
            failure = "";
            return true;
        }
        catch (Exception e)
        {
            document = null!;
            failure = e.Message;
            return false;
        }
    }

    private static string PlainText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(StrictUtf8.Preamble))
            span = span[StrictUtf8.Preamble.Length..];
        return StrictUtf8.GetString(span);
    }

    private static void Write(string path, object document, bool encrypt)
    {
        // The engine has said once that the folder is read-only; the document lives on in memory for this run.
        if (!Application.DataWritable)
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
