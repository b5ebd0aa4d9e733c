using System.Numerics;

namespace Tunara.Platform.Tests;

/// <summary>A camera and a canvas built in code on a test world, with helpers for widgets and pointer input.</summary>
public sealed class UiFixture
{
    public readonly TestWorld World;
    public readonly Camera Camera;
    public readonly Canvas Canvas;

    public UiFixture(TestWorld world, int width = 540, int height = 960)
    {
        World = world;
        world.Engine.Screen.Resize(width, height);
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Canvas = NewCanvas("Canvas");
    }

    public Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A widget object with a layout; a graphic and a button can be added to it.</summary>
    public RectLayout Widget(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent ?? Canvas.Transform, keepWorld: false);
        var rl = obj.AddComponent<RectLayout>();
        rl.anchorMin = anchorMin;
        rl.anchorMax = anchorMax;
        rl.pivot = pivot;
        rl.anchoredPosition = position;
        rl.sizeDelta = size;
        return rl;
    }

    /// <summary>A button with an image, centred at a canvas point (canvas units, origin bottom-left) of the given size.</summary>
    public Button Button(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var rl = Widget(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);
        rl.Object.AddComponent<Image>();
        return rl.Object.AddComponent<Button>();
    }

    public void Press(float x, float y)
    {
        World.Engine.Input.Enqueue(InputEvent.Down(x, y));
        World.Step();
    }

    public void Release(float x, float y)
    {
        World.Engine.Input.Enqueue(InputEvent.Up(x, y));
        World.Step();
    }

    public void Move(float x, float y)
    {
        World.Engine.Input.Enqueue(InputEvent.Move(x, y));
        World.Step();
    }
}
