namespace Tunara.ContentGen.Art;

/// <summary>The shared colours: one per lane, plus the dusk tones of the stage.</summary>
public static class Palette
{
    public static readonly Rgba Left = Rgba.Hex("#FF6B8B");
    public static readonly Rgba Up = Rgba.Hex("#4FD1C5");
    public static readonly Rgba Down = Rgba.Hex("#FFC857");
    public static readonly Rgba Right = Rgba.Hex("#8C7BFF");

    public static readonly Rgba Ink = Rgba.Hex("#2A1B4D");
    public static readonly Rgba Night = Rgba.Hex("#1B1340");
    public static readonly Rgba Plum = Rgba.Hex("#5B2A86");
    public static readonly Rgba Rose = Rgba.Hex("#E0607E");
    public static readonly Rgba Peach = Rgba.Hex("#FFB38A");
    public static readonly Rgba Cream = Rgba.Hex("#FFF4E0");

    /// <summary>Lane name, colour and the direction the arrow points (radians, 0 = up, clockwise).</summary>
    public static readonly (string Name, Rgba Colour, float Angle)[] Lanes =
    [
        ("left", Left, -MathF.PI / 2),
        ("up", Up, 0),
        ("down", Down, MathF.PI),
        ("right", Right, MathF.PI / 2),
    ];
}
