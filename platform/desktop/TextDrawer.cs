using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Draws text with a system TrueType font rendered once at a large size and filtered bilinearly, so
/// it stays smooth when scaled down; raylib's built-in font stands in when no font file is found.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Pixel height at which the font's glyphs are rasterised.</summary>
    public const int AtlasSize = 96;

    private readonly Utf8Text _utf8 = new();
    private Font _font;
    private bool _owned;

    /// <summary>The loaded font (for the bench's raw replay).</summary>
    internal Font Font => _font;

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontFile { get; private set; }

    public Utf8Text Utf8 => _utf8;

    /// <summary>Loads the system font (call after the window exists).</summary>
    public void Load(string? file = null)
    {
        file ??= SystemFont.Find();
        if (file is not null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _font = font;
                _owned = true;
                FontFile = file;
                return;
            }
        }
        Log.Warning(file is null
            ? "No TrueType system font was found; text uses the built-in font."
            : $"The font {file} could not be loaded; text uses the built-in font.");
        _font = Raylib.GetFontDefault();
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

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        // Arrows, dashes, quotes, bullets, ellipsis, the euro sign, the multiplication sign and a few symbols the game's texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A, 0x266B, 0x2713, 0x2715]);
        return [.. list];
    }

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(_font);
        _owned = false;
    }
}
