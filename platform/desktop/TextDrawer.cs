using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Draws text with a system TrueType font rendered once at a large size with mipmaps, so it stays
/// smooth when scaled down; the atlas holds the glyphs the game's texts use and grows once when a
/// text needs another letter. Raylib's built-in font stands in when no font file is found.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Pixel height at which the font's glyphs are rasterised.</summary>
    public const int AtlasSize = 96;

    private readonly Utf8Text _utf8 = new();
    private Font _font;
    private bool _owned;
    private HashSet<int> _codepoints = [];
    private const int GlyphPadding = 4;
    private const long MaxFontBytes = 64L << 20;

    /// <summary>The loaded font (for the bench's raw replay).</summary>
    internal Font Font => _font;

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontFile { get; private set; }

    public Utf8Text Utf8 => _utf8;

    /// <summary>Loads the system font (call after the window exists).</summary>
    public void Load(string? file = null) => Finish(Prepare(file));

    /// <summary>
    /// The half of loading that needs no window: finds the font, rasterises the base glyphs and makes
    /// the atlas with its mipmaps. It may run on another thread while the engine starts.
    /// </summary>
    public PreparedFont Prepare(string? file = null)
    {
        file ??= SystemFont.Find();
        return new PreparedFont(file, file is null ? null : Rasterise(file, BaseCodepoints()));
    }

    /// <summary>The half that needs the window: uploads a prepared atlas, or falls back to the built-in font.</summary>
    public void Finish(PreparedFont prepared)
    {
        _utf8.Converting = AddMissingGlyphs;
        if (prepared.Atlas is { } atlas && Upload(atlas))
        {
            FontFile = prepared.File;
            return;
        }
        Log.Warning(prepared.File is null
            ? "No TrueType system font was found; text uses the built-in font."
            : $"The font {prepared.File} could not be loaded; text uses the built-in font.");
        _font = Raylib.GetFontDefault();
    }

    /// <summary>A font file and its rasterised atlas (null when the file could not be read or rasterised).</summary>
    public sealed class PreparedFont
    {
        internal PreparedFont(string? file, Atlas? atlas)
        {
            File = file;
            Atlas = atlas;
        }

        public string? File { get; }
        internal Atlas? Atlas { get; }
    }

    internal sealed class Atlas
    {
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required Raylib_cs.Image Image;
        public required HashSet<int> Codepoints;
    }

    private bool Build(string file, HashSet<int> codepoints) => Rasterise(file, codepoints) is { } atlas && Upload(atlas);

    /// <summary>
    /// Rasterises the glyphs into an atlas image with mipmaps made here on the CPU: the GPU's own
    /// mipmap pass takes a software rasteriser over 100 ms for one atlas.
    /// </summary>
    private static Atlas? Rasterise(string file, HashSet<int> codepoints)
    {
        byte[] data;
        try
        {
            data = SafeFile.ReadRegular(file, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var points = codepoints.Order().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* p = points)
            glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, p, points.Length, FontType.Default);
        if (glyphs is null)
            return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, points.Length, AtlasSize, GlyphPadding, 0);
        if (image.Format == PixelFormat.UncompressedGrayAlpha)
            GrayAlphaMipmaps.Add(ref image);
        return new Atlas { Glyphs = glyphs, Recs = recs, Image = image, Codepoints = codepoints };
    }

    private bool Upload(Atlas atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas.Image);
        Raylib.UnloadImage(atlas.Image);
        if (!Raylib.IsTextureValid(texture))
        {
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Codepoints.Count);
            Raylib.MemFree(atlas.Recs);
            return false;
        }
        if (texture.Mipmaps <= 1)
            Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = atlas.Codepoints.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        if (_owned)
            Raylib.UnloadFont(_font);
        _font = font;
        _owned = true;
        // Texts kept by the frame target were drawn from the old atlas.
        Gfx.PicturesChanged = true;
        Gfx.TextFont = font;
        _codepoints = atlas.Codepoints;
        return true;
    }

    /// <summary>A text about to be drawn for the first time: glyphs the atlas lacks are added (once, with their neighbours).</summary>
    private void AddMissingGlyphs(ReadOnlySpan<char> text)
    {
        if (!_owned || FontFile is null)
            return;
        HashSet<int>? wanted = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || _codepoints.Contains(rune.Value))
                continue;
            wanted ??= [.. _codepoints, .. ExtendedLatin()];
            wanted.Add(rune.Value);
        }
        if (wanted is not null && wanted.Count > _codepoints.Count)
            Build(FontFile, wanted);
    }

    /// <summary>Letter spacing in pixels for a font size.</summary>
    private float Spacing(float size) => _owned ? 0f : size / 10f;

    /// <summary>Size in pixels of one line.</summary>
    public Vector2 Measure(byte[] line, float size)
    {
        fixed (byte* p = line)
            return Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws one line with its top-left corner at a pixel position.</summary>
    public void DrawLine(byte[] line, Vector2 topLeft, float size, RlColor color)
    {
        Gfx.Text(_font, line, topLeft, size, Spacing(size), color);
    }

    /// <summary>
    /// Draws a text inside a box; <paramref name="alignX"/> and <paramref name="alignY"/> are 0 (left,
    /// top), 0.5 (centre) or 1 (right, bottom). Lines are spaced at 1.15 times the size.
    /// </summary>
    public void Draw(string text, Rectangle box, float size, float alignX, float alignY, RlColor color)
    {
        if (text.Length == 0 || size <= 0)
            return;
        var lines = _utf8.Lines(text);
        Draw(lines.AsSpan(), box, size, alignX, alignY, color);
    }

    /// <summary>
    /// Draws a label's text as <see cref="Draw(string, Rectangle, float, float, float, RlColor)"/> does, from
    /// UTF-8 buffers kept for that label (<see cref="Utf8Text.LinesOf"/>): no string and no array is made
    /// while the text stands, nor when it changes to one no longer than the longest it had.
    /// </summary>
    public void Draw(object label, ReadOnlySpan<char> text, Rectangle box, float size, float alignX, float alignY, RlColor color)
    {
        // Converted while still empty too: a label that shows a mark now and then (early, late) has its
        // buffers from its first frame, not from the first mark in the middle of play.
        var lines = _utf8.LinesOf(label, text);
        if (text.Length == 0 || size <= 0)
            return;
        Draw(lines.All, box, size, alignX, alignY, color);
    }

    private void Draw(ReadOnlySpan<byte[]> lines, Rectangle box, float size, float alignX, float alignY, RlColor color)
    {
        float lineHeight = size * 1.15f;
        float blockHeight = lineHeight * (lines.Length - 1) + size;
        float y = box.Y + (box.Height - blockHeight) * alignY;
        foreach (var line in lines)
        {
            // A line ends at its first 0 byte (a label's buffer has more of them after it).
            bool empty = line[0] == 0;
            float width = empty ? 0 : Measure(line, size).X;
            float x = box.X + (box.Width - width) * alignX;
            if (!empty)
                DrawLine(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineHeight;
        }
    }

    /// <summary>What the game's texts use: printable ASCII and a few symbols; other letters join the atlas when a text needs them.</summary>
    private static HashSet<int> BaseCodepoints()
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++)
            set.Add(c);
        // Arrows, dashes, quotes, bullets, dots, ellipsis, the euro, multiplication and minus signs and a few symbols the game's texts use.
        set.UnionWith([0xB7, 0xD7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x203A, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212,
            0x2605, 0x2606, 0x266A, 0x266B, 0x2713, 0x2715]);
        return set;
    }

    private static IEnumerable<int> ExtendedLatin() => Enumerable.Range(160, 384 - 160);

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(_font);
        _owned = false;
    }
}
