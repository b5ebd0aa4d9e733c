namespace Tunara.Platform;

/// <summary>What an engine is built with. Every value has a default that suits the desktop app.</summary>
public sealed class EngineOptions
{
    /// <summary>Where preferences, saved documents, the log and screenshots go; default: the platform's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The resource folder; default: "resources" beside the executable.</summary>
    public string? ResourceFolder { get; set; }

    /// <summary>Sound output; default: the silent recording backend.</summary>
    public IAudioBackend? Audio { get; set; }

    /// <summary>Seed of the engine's random numbers; default: from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Where log lines go, besides any sink added later.</summary>
    public IList<ILogSink> LogSinks { get; } = new List<ILogSink>();

    /// <summary>Window size in pixels that the engine starts with.</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>
    /// Where background work runs (scene reads, image decoding); default: a stepped scheduler of the
    /// engine's own, which runs it at the frame's work step. The window gives <see cref="WorkScheduler.ThreadPool"/>.
    /// </summary>
    public WorkScheduler? Work { get; set; }

    /// <summary>True makes a faulty scene file throw from loads instead of only logging.</summary>
    public bool StrictSceneLoads { get; set; }
}
