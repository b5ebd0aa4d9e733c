/*
 * Plays the first shipped week with a fake rumble device and measures, frame after frame, how far
 * widgets are drawn from their laid-out rectangles once a note is passed. The settings are
 * committed before the week starts, StepUntilOnMarker then brings a note to its marker, and Pass
 * presses that lane's button. Shifted supplies the measurements, and Below tells whether a moved
 * widget belongs to the arrow row. The resting positions are read before the press, since the
 * later comparisons depend on them.
 */
using System.Numerics;
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// What a pass's vibration does on a computer, on the shipped scene: the arrow row alone is drawn
/// with a small kick that dies away, nothing that judges moves, and a connected pad gets the buzz.
/// </summary>
[Collection(GameStatics.Name)]
public class HitShakeTests
{
    /// <summary>
    /// Records a rumble request without checking the connection itself, so Asked shows what the
    /// haptics code chose to send.
    /// </summary>
    private sealed class Pads(params int[] connected) : IPadRumble
    {
        public readonly List<(int Pad, float Seconds)> Asked = [];
        public bool IsConnected(int pad) => connected.Contains(pad);
        public void Rumble(int pad, float seconds) => Asked.Add((pad, seconds));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)] // reduce motion turns the kick off as well
    public void A_pass_kicks_only_the_arrow_row_briefly_and_rumbles_the_connected_pad(bool shake, bool reduceMotion, bool kicks)
    {
        using var g = new ShippedGame();
        PlayerSettings.instance.screenShake = shake;
        PlayerSettings.instance.reduceMotion = reduceMotion;
        PlayerSettings.Commit();
        var pads = new Pads(1);
        g.Engine.Haptics.Rumble = pads;
        g.PlayWeek(0);
        var note = StepUntilOnMarker(g);
        var marker = g.MarkerOf(note.typeNote).Transform.Position;
        var arrow = Arrow(g, note.typeNote);
        var arrowAt = arrow.Transform.Position;
        // Nothing is displaced before the press, so a shift seen later comes from the pass.
        Assert.DoesNotContain(Shifted(g), s => s.Shift != Vector2.Zero);

        Pass(g, note.typeNote);
        Assert.Equal(1, g.Game.NotesPass);
        Assert.Equal([(1, 0.2f)], pads.Asked);

        // The amplitude is scaled from canvas units to window pixels, the unit of the shifts; at a
        // scale factor of 2 the limit is twice the amplitude, plus 0.01 for rounding.
        float limit = Haptics.ShakeAmplitude * arrow.GetComponent<RectLayout>()!.Canvas!.ScaleFactor + 0.01f;
        float largest = 0;
        // Runs 0.05 s beyond the shake's length, so that the check after the loop sees a finished
        // kick.
        for (double t = 0; t < Haptics.ShakeSeconds + 0.05; t += g.Frame)
        {
            g.Step();
            foreach (var (obj, shift) in Shifted(g))
            {
                bool inRow = Below(obj, g.Ui.buttonPanel!);
                if (!inRow || !kicks)
                    Assert.True(shift == Vector2.Zero, $"{obj.Name} is drawn {shift} off its place");
                Assert.InRange(shift.Length(), 0, limit);
                largest = Math.Max(largest, shift.Length());
            }
            // The kick is picture only: the marker and the arrow's place, which judge, stay where they are.
            Assert.Equal(marker, g.MarkerOf(note.typeNote).Transform.Position);
            Assert.Equal(arrowAt, arrow.Transform.Position);
        }
        // The limit alone would also accept a row that never moved, so the kicking case needs a
        // peak above one pixel.
        if (kicks)
            Assert.True(largest > 1, $"the arrow row moved at most {largest} px");
        Assert.DoesNotContain(Shifted(g), s => s.Shift != Vector2.Zero);

        g.Engine.Haptics.Rumble = new Pads();
        Pass(g, StepUntilOnMarker(g).typeNote);
        Assert.Single(pads.Asked);
    }

    // Each drawn widget and how far its picture is from its laid-out place, in window pixels.
    private static List<(SceneObject Obj, Vector2 Shift)> Shifted(ShippedGame g)
    {
        var list = new List<(SceneObject, Vector2)>();
        foreach (var item in CanvasDrawList.Build(g.Engine))
        {
            var laid = item.Graphic.Object.GetComponent<RectLayout>()!.ScreenRect;
            list.Add((item.Graphic.Object, new Vector2(item.ScreenRect.x - laid.x, item.ScreenRect.y - laid.y)));
        }
        return list;
    }

    /// <summary>
    /// The walk starts at the object itself, so the row counts as part of the row; a null parent
    /// ends it.
    /// </summary>
    private static bool Below(SceneObject obj, SceneObject row)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.Object, row))
                return true;
        }
        return false;
    }

    private static NoteTunara StepUntilOnMarker(ShippedGame g)
    {
        // Gives up after 1200 frames. A note counts as on its marker within 0.02 s on either side,
        // so it may be returned slightly before it arrives.
        for (int i = 0; i < 60 * 20; i++)
        {
            g.Step();
            foreach (var n in g.LiveNotes())
            {
                if (Math.Abs(n.SecondsFrom(g.MarkerOf(n.typeNote).Transform.Position.Y)) < 0.02f)
                    return n;
            }
        }
        throw new Xunit.Sdk.XunitException("no note reached its marker");
    }

    private static SceneObject Arrow(ShippedGame g, TypeNote lane) => lane switch
    {
        TypeNote.Left => g.Ui.left!,
        TypeNote.Up => g.Ui.up!,
        TypeNote.Down => g.Ui.down!,
        _ => g.Ui.right!,
    };

    private static void Pass(ShippedGame g, TypeNote lane)
    {
        switch (lane)
        {
            case TypeNote.Left: g.Ui.OnClick_Left(); break;
            case TypeNote.Up: g.Ui.OnClick_Up(); break;
            case TypeNote.Down: g.Ui.OnClick_Down(); break;
            default: g.Ui.OnClick_Right(); break;
        }
    }
}
