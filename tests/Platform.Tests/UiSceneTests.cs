/*
 * Loads a small UI from scene JSON, steps the engine and checks two things: a button is already
 * laid out when another object's first start reads its position, and a click on it reaches the
 * method bound in the file. The JSON links objects by id, so the recorder watches the button and
 * the button calls the target.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class UiSceneTests
{
    public sealed class Target : Behaviour
    {
        public int hits;
        public void Hit() => hits++;
    }

    /// <summary>Reads a widget's world position in its first start, as game code does.</summary>
    public sealed class Recorder : Behaviour
    {
        public SceneObject? watched;
        public Vector3 seen;
        protected override void OnStarted() => seen = watched!.Transform.Position;
    }

    /// <summary>
    /// The two behaviours are named by their reflection names, with a plus sign before the nested
    /// class, so renaming them or the test class means editing this text too.
    /// </summary>
    private const string Scene = """
    {"objects": [
      {"id": "rec", "name": "Recorder", "components": [{"type": "Tunara.Platform.Tests.UiSceneTests+Recorder", "fields": {"watched": {"ref": "btn"}}}]},
      {"id": "target", "name": "Target", "components": [{"type": "Tunara.Platform.Tests.UiSceneTests+Target"}]},
      {"name": "Canvas", "components": [{"type": "Canvas"}], "children": [
        {"id": "panel", "name": "Panel", "components": [
          {"type": "RectLayout", "fields": {"anchorMin": {"x": 0, "y": 0}, "anchorMax": {"x": 0.5, "y": 0.5}, "sizeDelta": {"x": 0, "y": 0}}}],
         "children": [
          {"id": "btn", "name": "Start", "components": [
            {"type": "RectLayout", "fields": {"sizeDelta": {"x": 100, "y": 60}}},
            {"type": "Image", "fields": {"color": {"r": 0.2, "g": 0.6, "b": 1, "a": 1}}},
            {"type": "Button", "fields": {"onClick": [{"target": "target", "method": "Hit"}]}}]}]}]},
      {"name": "Main Camera", "transform": {"position": {"x": 0, "y": 0, "z": -10}}, "components": [{"type": "Camera", "fields": {"orthographicSize": 5}}]}
    ]}
    """;

    [Fact]
    public void A_scene_file_button_calls_its_bound_method_and_is_placed_before_the_first_starts()
    {
        using var w = new TestWorld();
        // Must come before the load, which finds the two nested behaviours by type name.
        TypeRegistry.RegisterAssembly(typeof(UiSceneTests).Assembly);
        w.WriteResource("scenes/build.json", """{"scenes": ["Ui"]}""");
        w.WriteResource("scenes/Ui.json", Scene);
        w.Engine.Screen.Resize(540, 960);
        w.Engine.LoadScene("Ui");
        w.Step();

        // The button is centred in the bottom-left quarter: pixel (135, 720) of 540×960, ortho size 5.
        Assert.True(w.Log.Lines.Count == 0, string.Join("\n", w.Log.Lines));
        var recorder = Only<Recorder>();
        // 960 pixels span 10 world units, so one unit is 96 pixels: x is (135 - 270) / 96 =
        // -1.40625 and y is (480 - 720) / 96 = -2.5.
        Assert.Equal(-1.40625f, recorder.seen.X, 4);
        Assert.Equal(-2.5f, recorder.seen.Y, 4);

        w.Engine.Input.Enqueue(InputEvent.Down(135, 720));
        // The release is 5 pixels off the press on both axes but still inside the 100×60 button,
        // so it completes the click.
        w.Engine.Input.Enqueue(InputEvent.Up(140, 725));
        w.Step();
        Assert.Equal(1, Only<Target>().hits);
        Assert.Empty(w.Log.Lines);
    }

    private static T Only<T>() where T : class => Engine.Current.ComponentsOf<T>().Single();
}
