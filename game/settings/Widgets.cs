using System.Numerics;
using Tunara.Platform;

/// <summary>
/// Builds the widgets of screens made in code, in the look of the scene's own: sliced button and panel
/// sprites, white bold labels, the slider track and fill. Positions are in the canvas's reference pixels
/// from the parent's top centre.
/// </summary>
public static class Widgets
{
    public static readonly Color Caption = new(0.85f, 0.82f, 1f, 1f);
    public static readonly Color Accent = new(0.62f, 0.44f, 1f, 1f);
    public static readonly Color Warm = new(1f, 0.62f, 0.35f, 1f);

    /// <summary>An object with a layout under <paramref name="parent"/>, its centre <paramref name="at"/> from the parent's top centre.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = o.AddComponent<RectLayout>();
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
        r.pivot = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = new Vector2(at.X, -at.Y);
        r.sizeDelta = size;
        return o;
    }

    /// <summary>Fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = o.AddComponent<RectLayout>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize = 26, TextAlignment align = TextAlignment.MiddleCenter, bool bold = false)
    {
        var label = Box(parent, name, at, size).AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = align;
        label.bold = bold;
        return label;
    }

    public static Image Panel(SceneObject o) => Sliced(o, "sprites/panel");

    /// <summary>A nine-sliced image of <paramref name="sprite"/> on <paramref name="o"/>.</summary>
    private static Image Sliced(SceneObject o, string sprite)
    {
        var image = o.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(sprite);
        image.type = ImageType.Sliced;
        return image;
    }

    /// <summary>A button with a label filling it; <paramref name="onClick"/> runs on each click.</summary>
    public static (Button Button, TextLabel Label) Button(SceneObject parent, string name, string text, Vector2 at, Vector2 size, Color color, Action onClick, float fontSize = 26)
    {
        var o = Box(parent, name, at, size);
        Sliced(o, "sprites/button").color = color;
        var button = o.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var label = Fill(o, name + "Label").AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = true;
        return (button, label);
    }

    /// <summary>A slider from 0 to 1 on the scene's track and fill; <paramref name="onChange"/> runs on every change of value.</summary>
    public static Slider Slider(SceneObject parent, string name, Vector2 at, Vector2 size, Action onChange)
    {
        var o = Box(parent, name, at, size);
        Sliced(o, "sprites/slider_track");
        var fill = Fill(o, name + "Fill");
        var fillLayout = fill.GetComponent<RectLayout>()!;
        fillLayout.anchorMax = new Vector2(0, 1);
        var fillImage = Sliced(fill, "sprites/slider_fill");
        fillImage.color = Accent;
        fillImage.raycastTarget = false;
        var slider = o.AddComponent<Slider>();
        slider.fillRect = fillLayout;
        slider.onValueChanged.AddListener(onChange);
        return slider;
    }
}
