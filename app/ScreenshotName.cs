namespace Tunara.App;

/// <summary>
/// The rules for a screenshot's file name: a .png file, and a relative name stays inside the data folder.
/// A script may name only such relative files; an absolute path typed on the command line is the user's choice.
/// </summary>
internal static class ScreenshotName
{
    /// <summary>The name as given, or a <see cref="UsageException"/> saying what is wrong with it.</summary>
    public static string Check(string file, bool absoluteAllowed)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(file).Length <= ".png".Length)
            throw new UsageException($"a screenshot is saved as a .png file (like home.png), not '{file}'");
        if (Path.IsPathRooted(file))
        {
            return absoluteAllowed
                ? file
                : throw new UsageException($"a screenshot of a script is named inside the data folder (like shots/home.png), not by the absolute path '{file}'");
        }
        if (file.Split('/', '\\').Contains(".."))
            throw new UsageException($"a screenshot's name stays inside the data folder; '{file}' climbs out of it");
        return file;
    }
}
