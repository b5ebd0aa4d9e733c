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
    public void Load(string? file = null)
    {
        file ??= SystemFont.Find();
        _utf8.Converting = AddMissingGlyphs;
        if (file is not null && Build(file, BaseCodepoints()))
        {
            FontFile = file;
            return;
        }
        Log.Warning(file is null
            ? "No TrueType system font was found; text uses the built-in font."
            : $"The font {file} could not be loaded; text uses the built-in font.");
        _font = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Rasterises the glyphs into an atlas and uploads it with mipmaps made here on the CPU: the
    /// GPU's own mipmap pass takes a software rasteriser over 100 ms for one atlas.
    /// </summary>
    private bool Build(string file, HashSet<int> codepoints)
    {
        byte[] data;
        try
        {
            data = SafeFile.ReadRegular(file, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var points = codepoints.Order().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* p = points)
            glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, p, points.Length, FontType.Default);
        if (glyphs is null)
            return false;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, points.Length, AtlasSize, GlyphPadding, 0);
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
            GrayAlphaMipmaps.Add(ref atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (!Raylib.IsTextureValid(texture))
        {
            Raylib.UnloadFontData(glyphs, points.Length);
            Raylib.MemFree(recs);
            return false;
        }
        if (texture.Mipmaps <= 1)
            Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = points.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (_owned)
            Raylib.UnloadFont(_font);
        _font = font;
        _owned = true;
        _codepoints = codepoints;
        return true;
    }

    /// <summary>A text about to be drawn for the first time: glyphs the atlas lacks are added (once, with their neighbours).</summary>
    private void AddMissingGlyphs(string text)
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
        float lineHeight = size * 1.15f;
        float blockHeight = lineHeight * (lines.Length - 1) + size;
        float y = box.Y + (box.Height - blockHeight) * alignY;
        foreach (var line in lines)
        {
            float width = line.Length > 1 ? Measure(line, size).X : 0;
            float x = box.X + (box.Width - width) * alignX;
            if (line.Length > 1)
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
