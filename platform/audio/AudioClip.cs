namespace Tunara.Platform;

/// <summary>A sound file of the resource folder (.ogg, .wav, .mp3, .qoa or .flac), loaded by path without extension.</summary>
public sealed class AudioClip : IAsset
{
    /// <summary>Clips longer than this stream from disk instead of being decoded whole.</summary>
    public const float StreamAbove = 8f;

    public AudioClip(string file, string? assetPath, float length)
    {
        File = file;
        AssetPath = assetPath;
        Length = length;
        Name = assetPath is null ? System.IO.Path.GetFileNameWithoutExtension(file) : System.IO.Path.GetFileName(assetPath);
    }

    /// <summary>Absolute path of the sound file.</summary>
    public string File { get; }

    public string? AssetPath { get; }
    public string Name { get; }

    /// <summary>Seconds, read from the file's header where the format allows; 0 when unknown.</summary>
    public float Length { get; }

    /// <summary>Long clips stream; short ones are decoded whole and may overlap.</summary>
    public bool Streams => Length <= 0 || Length > StreamAbove;

    /// <summary>The backend's handle of the decoded or opened sound, if any.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;

    /// <summary>Whether a file name ends in one of the sound formats the backend decodes.</summary>
    public static bool IsSoundFile(string name) =>
        TrackFile.Extensions.Contains(System.IO.Path.GetExtension(name).ToLowerInvariant());

    /// <summary>
    /// A clip of a sound file outside the resource folder (a song of the player's data folder); null for a
    /// format no backend plays or a file that is no usable track (see <see cref="TrackFile"/>).
    /// </summary>
    public static AudioClip? FromFile(string file)
    {
        if (!IsSoundFile(file) || TrackFile.Problem(file) is not null)
            return null;
        return new AudioClip(file, null, TrackFile.Length(file));
    }

    /// <summary>
    /// The clip of a track named without extension, or null when there is none. A file that is no usable
    /// track (see <see cref="TrackFile"/>) is never opened nor handed to the sound library: it is named in one
    /// warning a run and the clip is absent, as a missing one is.
    /// </summary>
    internal static AudioClip? Load(ResourceCache rc, string path)
    {
        var file = TrackFile.Find(System.IO.Path.Combine(rc.Folder, path));
        if (file is null)
            return null;
        if (TrackFile.Problem(file) is { } problem)
        {
            rc.WarnOnce(file, $"The track {path}{System.IO.Path.GetExtension(file)} is left out: {problem}.");
            return null;
        }
        return new AudioClip(file, path, TrackFile.Length(file));
    }
}
