/*
 * Checks that Bool.IsPointerOverUIObject hit-tests the point it is given and not the current
 * pointer. The scene is a camera and a canvas with one image panel centred on a 540 by 960 screen.
 */
using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(UtilWorld.Collection)]
public class UtilPointerTests
{
    [Fact]
    public void IsPointerOverUIObject_answers_for_the_given_point_whatever_the_pointer_does()
    {
        using var w = new UtilWorld();
        w.Engine.Screen.Resize(540, 960);
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var widget = new SceneObject("panel");
        widget.Transform.SetParent(canvas.Transform, keepWorld: false);
        var layout = widget.AddComponent<RectLayout>();
        layout.anchorMin = layout.anchorMax = layout.pivot = new Vector2(0.5f, 0.5f);
        layout.sizeDelta = new Vector2(100, 100);
        widget.AddComponent<Image>();
        // Parks the real pointer in a corner away from the panel, so a true answer can only come
        // from the point passed in.
        w.Engine.Input.Enqueue(InputEvent.Move(10, 10));
        w.Step();

        Assert.True(Bool.IsPointerOverUIObject(w.Engine, new Vector2(270, 480)));
        Assert.True(Bool.IsPointerOverUIObject(null, new Vector2(300, 500)));
        Assert.False(Bool.IsPointerOverUIObject(w.Engine, new Vector2(270, 10)));
        // No step follows, so hiding the panel must count at once.
        widget.SetActive(false);
        Assert.False(Bool.IsPointerOverUIObject(w.Engine, new Vector2(270, 480)));
    }
}
