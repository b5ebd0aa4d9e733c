using System.Numerics;
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// Where the lane judgements (SPOT ON, NEARLY, OOPS and the timing under them) are shown on the
/// shipped scene: inside the window, clear of the arrows and the counters, and out of the way of
/// every note that is still rising to its marker.
/// </summary>
[Collection(GameStatics.Name)]
public class ResultPlacementTests
{
    private static readonly string[] Lanes = ["Left", "Up", "Down", "Right"];

    [Theory]
    [MemberData(nameof(NoteTimingTests.Aspects), MemberType = typeof(NoteTimingTests))]
    public void Judgements_sit_where_no_rising_note_crosses_them_and_nothing_covers_them(int width, int height)
    {
        using var g = new ShippedGame(width, height);
        g.PlayWeek(0);
        while (!g.LiveNotes().Any())
            g.Step();
        g.Step();
        var note = g.LiveNotes().First();
        var camera = Camera.Main!;
        var window = new RectF(0, 0, width, height);
        var covers = new[] { "ArrowLeft", "ArrowUp", "ArrowDown", "ArrowRight", "PassSlider", "MissSlider", "WeekLabel", "ScoreText", "AccuracyText", "ComboText", "PauseButton" }
            .Select(n => (n, Rect(n)));
        foreach (var lane in Lanes)
        {
            foreach (var name in new[] { "Result" + lane, "Timing" + lane })
            {
                var label = Rect(name);
                Assert.True(Inside(label, window), $"{name} at {label} is not wholly inside the {width}x{height} window");
                foreach (var (other, rect) in covers)
                    Assert.False(Overlap(label, rect), $"{name} at {label} overlaps {other} at {rect}");
                // A note on its way sweeps its lane from the bottom of the window up to where it is
                // drawn with its centre on the marker.
                foreach (TypeNote l in Enum.GetValues<TypeNote>())
                {
                    var atMarker = ScreenRectAt(note, g.MarkerOf(l).Transform.Position, camera);
                    var way = new RectF(atMarker.x, atMarker.y, atMarker.width, height - atMarker.y);
                    Assert.False(Overlap(label, way), $"{name} at {label} is crossed by {l} notes rising to their marker ({way})");
                }
            }
        }
    }

    private static RectF Rect(string name) => SceneObject.Find(name)!.GetComponent<RectLayout>()!.ScreenRect;

    private static RectF ScreenRectAt(NoteTunara note, Vector3 centre, Camera camera)
    {
        var bounds = note.Object.GetComponentInChildren<SpriteRenderer>()!.Bounds;
        var shift = new Vector2(centre.X - note.Transform.Position.X, centre.Y - note.Transform.Position.Y);
        var a = camera.WorldToScreen(new Vector3(bounds.x + shift.X, bounds.y + shift.Y, 0));
        var b = camera.WorldToScreen(new Vector3(bounds.x + bounds.width + shift.X, bounds.y + bounds.height + shift.Y, 0));
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    private static bool Overlap(RectF a, RectF b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    private static bool Inside(RectF a, RectF outer) =>
        a.x >= outer.x && a.y >= outer.y && a.x + a.width <= outer.x + outer.width && a.y + a.height <= outer.y + outer.height;
}
