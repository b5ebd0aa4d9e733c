namespace Tunara.Platform.Tests;

/// <summary>A data folder that cannot be written: one warning at start, and preferences that still hold for the run.</summary>
public class DataFolderFaultTests
{
    [Fact]
    public void An_unwritable_data_folder_is_reported_once_and_preferences_live_in_memory()
    {
        // A folder below a plain file can be neither made nor written, whoever runs the test.
        var root = Path.Combine(Path.GetTempPath(), "tunara-datafault-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "");
        var log = new CapturedLog();
        var options = new EngineOptions { DataFolder = Path.Combine(blocker, "data"), ResourceFolder = root };
        options.LogSinks.Add(log);
        try
        {
            using var engine = new Engine(options);
            Assert.False(engine.DataWritable);
            Prefs.SetInt("volume", 3);
            Prefs.SetString("name", "Ada");
            Assert.Equal(3, Prefs.GetInt("volume", 0));
            Assert.Equal("Ada", Prefs.GetString("name", ""));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.StartsWith($"The data folder {Path.Combine(blocker, "data")} cannot be written (", line.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
