/*
 * Plays scripted pointer input against a Vexa.UI.Button and checks which of its four events fire
 * in which frame. The test loads a scene whose button events are bound to a Recorder, queues the
 * input for one letter, steps one engine frame, and repeats. Down and click fire once for a
 * gesture, and hover repeats while the pointer is held. Once a click has happened, up repeats in
 * each frame in which the pointer is not held.
 */
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class ToolkitButtonTests
{
    /// <summary>Writes down which event reached it in which frame.</summary>
    public sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = [];
        /// <summary>
        /// The scene text binds these four methods by name, so a rename here has to be made in
        /// Scene too.
        /// </summary>
        public void Down() => Note("down");
        public void Up() => Note("up");
        public void Hover() => Note("hover");
        public void Click() => Note("click");
        private void Note(string what) => Events.Add($"{Time.FrameCount}:{what}");
    }

    // A 200×100 button in the middle of a 540×960 window; the events are bound in the scene file, as screens do.
    private const string Scene = """
    {"objects": [
      {"name": "Main Camera", "transform": {"position": {"x": 0, "y": 0, "z": -10}}, "components": [{"type": "Camera", "fields": {"orthographicSize": 5}}]},
      {"id": "rec", "name": "Recorder", "components": [{"type": "Vexa.Tests.ToolkitButtonTests+Recorder"}]},
      {"name": "Canvas", "components": [{"type": "Canvas"}], "children": [
        {"id": "btn", "name": "Hold", "components": [
          {"type": "RectLayout", "fields": {"sizeDelta": {"x": 200, "y": 100}}},
          {"type": "Image"},
          {"type": "Vexa.UI.Button", "fields": {
            "onClick": [{"target": "rec", "method": "Click"}],
            "onPointerDown": [{"target": "rec", "method": "Down"}],
            "onPointerUp": [{"target": "rec", "method": "Up"}],
            "onPointerHover": [{"target": "rec", "method": "Hover"}]}}]}]}
    ]}
    """;

    /// <summary>
    /// In PHHR.. up fires with the click at 4 and again at 5 and 6. In PR.PO. the second release is
    /// outside and gives no click, yet up returns at 5, because the click from frame 2 still
    /// counts. PHO.. has no earlier click and so gets no up.
    /// </summary>
    public static TheoryData<string, string> Sequences => new()
    {
        // one letter a frame: P press on the button, H hold, R release on it, O release outside, . nothing
        { "PHHR..", "1:down 1:hover 2:hover 3:hover 4:click 4:up 5:up 6:up" },
        { "PHO..", "1:down 1:hover 2:hover" },
        { "PR.PHR.", "1:down 1:hover 2:click 2:up 3:up 4:down 4:hover 5:hover 6:click 6:up 7:up" },
        { "PR.PO.", "1:down 1:hover 2:click 2:up 3:up 4:down 4:hover 5:up 6:up" },
        { "...", "" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Press_hold_and_release_fire_the_press_the_held_and_the_released_events_frame_by_frame(string frames, string expected)
    {
        using var w = new VexaWorld();
        // The scene names its component types as text, so both assemblies must be registered
        // before LoadScene has to find Recorder and Button.
        TypeRegistry.RegisterAssembly(typeof(ToolkitButtonTests).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Vexa.UI.Button).Assembly);
        w.WriteResource("scenes/build.json", """{"scenes": ["Hold"]}""");
        w.WriteResource("scenes/Hold.json", Scene);
        w.Engine.Screen.Resize(540, 960);
        w.Engine.LoadScene("Hold");
        var recorder = SceneObject.FindFirst<Recorder>()!;
        var button = SceneObject.FindFirst<Vexa.UI.Button>()!;
        // Makes the next step count as frame 1, however many frames the world has counted so far.
        long first = Time.FrameCount + 1;

        foreach (var f in frames)
        {
            switch (f)
            {
                case 'P':
                    w.Engine.Input.Enqueue(InputEvent.Down(270, 480));
                    break;
                case 'R':
                    w.Engine.Input.Enqueue(InputEvent.Up(270, 480));
                    break;
                case 'O':
                    // Move and release are queued for the same frame, so the button never sees a
                    // held pointer outside its area.
                    w.Engine.Input.Enqueue(InputEvent.Move(20, 20));
                    w.Engine.Input.Enqueue(InputEvent.Up(20, 20));
                    break;
            }
            w.Step();
            // H and the dot both queue nothing, so the pointer keeps its last state and the letter
            // only tells what isPointerDown must be.
            Assert.Equal(f is 'P' or 'H', button.isPointerDown);
        }

        var relative = recorder.Events.Select(e =>
        {
            var parts = e.Split(':');
            // With first at 8, the entry 9:hover becomes 9 - 8 + 1 = 2, thus 2:hover.
            return $"{long.Parse(parts[0]) - first + 1}:{parts[1]}";
        });
        Assert.Equal(expected, string.Join(" ", relative));
        // A later press or outside release does not clear isClicked: after PR.PO. it is still
        // true.
        Assert.Equal(frames.Contains('R'), button.isClicked);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
