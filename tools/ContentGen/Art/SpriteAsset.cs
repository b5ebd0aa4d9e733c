using System.Globalization;
using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>A generated sprite and its import settings (scale, pivot, nine-slice borders).</summary>
public sealed record SpriteAsset(string Name, Picture Image, float PixelsPerUnit, Vector4? Border = null)
{
    /// <summary>The side file the engine reads beside the PNG.</summary>
    public byte[] MetaJson()
    {
        static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var json = $"{{\"pixelsPerUnit\": {F(PixelsPerUnit)}, \"pivot\": {{\"x\": 0.5, \"y\": 0.5}}";
        if (Border is { } b)
            json += $", \"border\": {{\"x\": {F(b.X)}, \"y\": {F(b.Y)}, \"z\": {F(b.Z)}, \"w\": {F(b.W)}}}";
        return System.Text.Encoding.UTF8.GetBytes(json + "}\n");
    }
}
