using System.Globalization;
using System.Text.Json;
using Tunara.Platform;

namespace Tunara.App;

/// <summary>
/// Where the window was and how large when the game last closed, kept in the data folder's
/// <c>window.json</c> and given to the window at the next launch. A file that is missing, not a
/// regular file, too large or out of range is passed over for the default place and size.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    private const int MaxBytes = 4096;

    /// <summary>A size the window may take (as --size allows), at a place within reach of any monitor layout.</summary>
    public bool Usable => Width is >= 100 and <= 8192 && Height is >= 100 and <= 8192 && Math.Abs(X) <= 65536 && Math.Abs(Y) <= 65536;

    /// <summary>
    /// The placement kept in <paramref name="dataFolder"/>, or null; <paramref name="problem"/> says why
    /// a file that is there could not be used (it is read before the log is up, so the caller logs it).
    /// </summary>
    public static WindowPlacement? Load(string dataFolder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataFolder, FileName);
        if (!SafeFile.Exists(path))
            return null;
        try
        {
            var placement = Read(SafeFile.ReadRegular(path, MaxBytes));
            if (placement.Usable)
                return placement;
            problem = $"The window's place in {path} is out of range; the window opens at its default place and size.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            problem = $"The window's place in {path} could not be read ({e.Message}); the window opens at its default place and size.";
        }
        return null;
    }

    /// <summary>
    /// The four numbers of the file's object, read straight off the text: it is read before the window
    /// opens, where building a document cost milliseconds of every start. A member named twice counts
    /// by its last value, as in a document; any other member is passed over.
    /// </summary>
    private static WindowPlacement Read(byte[] text)
    {
        var reader = new Utf8JsonReader(text, JsonRules.Reader);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the file holds no object");
        int? x = null, y = null, width = null, height = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "x": x = reader.GetInt32(); break;
                case "y": y = reader.GetInt32(); break;
                case "width": width = reader.GetInt32(); break;
                case "height": height = reader.GetInt32(); break;
                default: reader.Skip(); break;
            }
        }
        // Whatever follows the object is read too, so a file with more after it is refused as a document refuses it.
        while (reader.Read())
        {
        }
        return x is { } px && y is { } py && width is { } w && height is { } h
            ? new WindowPlacement(px, py, w, h)
            : throw new KeyNotFoundException($"the member '{(x is null ? "x" : y is null ? "y" : width is null ? "width" : "height")}' is missing");
    }

    /// <summary>Writes the placement into <paramref name="dataFolder"/> (under a name of its own, renamed into place).</summary>
    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            AtomicFile.WriteText(path, string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{X},\"y\":{Y},\"width\":{Width},\"height\":{Height}}}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be kept in {path}: {e.Message}");
        }
    }
}
