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
            using var doc = JsonDocument.Parse(SafeFile.ReadRegular(path, MaxBytes), JsonRules.Document);
            var root = doc.RootElement;
            int Get(string name) => root.GetProperty(name).GetInt32();
            var placement = new WindowPlacement(Get("x"), Get("y"), Get("width"), Get("height"));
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
