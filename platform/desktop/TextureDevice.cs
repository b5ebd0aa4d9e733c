using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// An image file decoded into main memory, reduced for a window of a given size or to a given scale:
/// its pixels, the file's own size, whether every pixel is opaque and the window it was made for.
/// </summary>
internal sealed record Decoded(Raylib_cs.Image Image, int FileWidth, int FileHeight, bool Opaque, bool Reduced, int ForWidth, int ForHeight);

/// <summary>What the texture store asks of the graphics library: raylib's in the game, a recording one in the tests.</summary>
internal interface ITextureDevice
{
    /// <summary>The window's size in pixels now.</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>
    /// Decodes an image file and reduces it for a window of the given size, and to at most
    /// <paramref name="scale"/> of its pixels; null when it cannot be read. No GPU work: any thread may call it.
    /// </summary>
    Decoded? Decode(string file, int windowWidth, int windowHeight, float scale);

    /// <summary>Puts decoded pixels on the GPU; null when that fails.</summary>
    RlTexture? Upload(Decoded image);

    /// <summary>Frees the decoded pixels in main memory.</summary>
    void Release(Decoded image);

    void Unload(RlTexture texture);

    /// <summary>Textures were let go: the memory their pixels held goes back to the system where it can.</summary>
    void Trim();
}

/// <summary>Textures through raylib.</summary>
internal sealed class RaylibTextures : ITextureDevice
{
    public static readonly RaylibTextures Instance = new();

    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Decoded? Decode(string file, int windowWidth, int windowHeight, float scale)
    {
        // Looked at again as it is handed to the decoder: a pipe or a device swapped in since would block it.
        if (ResourceFile.Problem(file, ResourceFile.MaxImageBytes) is not null)
            return null;
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
            return null;
        int width = image.Width, height = image.Height;
        bool opaque = IsOpaque(image);
        float by = Math.Min(TextureStore.ReductionFor(width, height, windowWidth, windowHeight), Math.Clamp(scale, 0f, 1f));
        bool reduced = by < 1;
        if (reduced)
            Raylib.ImageResize(ref image, Math.Max(1, (int)MathF.Round(width * by)), Math.Max(1, (int)MathF.Round(height * by)));
        return new Decoded(image, width, height, opaque, reduced, windowWidth, windowHeight);
    }

    public RlTexture? Upload(Decoded image)
    {
        var gpu = Raylib.LoadTextureFromImage(image.Image);
        if (!Raylib.IsTextureValid(gpu))
            return null;
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }

    public void Release(Decoded image) => Raylib.UnloadImage(image.Image);

    public void Unload(RlTexture texture) => Raylib.UnloadTexture(texture);

    public void Trim() => NativeHeap.Trim();

    private static unsafe bool IsOpaque(Raylib_cs.Image image)
    {
        switch (image.Format)
        {
            case PixelFormat.UncompressedR8G8B8:
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR5G6B5:
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                var p = (byte*)image.Data;
                long n = (long)image.Width * image.Height;
                for (long i = 0; i < n; i++)
                {
                    if (p[i * 4 + 3] != 255)
                        return false;
                }
                return true;
            default:
                return false;
        }
    }
}
