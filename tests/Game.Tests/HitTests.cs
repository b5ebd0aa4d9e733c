/*
 * Checks how a lane's probe lines judge a note and what a pass, a miss or an empty tap leaves
 * behind. The judging tests start a week in a fresh GameWorld, put a note or stray collider at a
 * chosen height, then probe the lane directly or through a click. The outcome is read from the
 * returned code, counters, lane animators, sounds and recorded Android calls. Code 1 means the
 * marker's own line was hit, 2 the line below or above, and 0 none.
 */
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// Worlds are reached through static controller instances, so these tests must not run in parallel
/// with others.
/// </summary>
[Collection(GameStatics.Name)]
public class HitTests
{
    // Note colliders are 1.6 high: a note whose centre is within 0.8 of a probe line is on it.
    [Theory]
    [InlineData(0f, 1)]      // on the marker's line
    [InlineData(0.5f, 1)]    // still crossing the marker's line
    [InlineData(-1.7f, 2)]   // only the line below (not yet arrived)
    [InlineData(1.7f, 2)]    // only the line above (already past)
    [InlineData(-0.95f, 2)]  // clear of the marker's line, touching the line below
    [InlineData(-0.85f, 0)]  // between the marker's line and the line below, touching neither
    [InlineData(0.85f, 0)]   // between the marker's line and the line above
    [InlineData(-2.6f, 0)]   // below every probe line
    [InlineData(2.6f, 0)]    // above every probe line
    public void The_three_probe_lines_judge_a_note_by_the_line_it_crosses(float offset, int code)
    {
        using var w = new GameWorld();
        w.StartWeek();
        // The outer lines lie 1.7 from the marker. A note at -0.95 spans -1.75 to -0.15 and
        // touches the lower line, giving 2; at -0.85 it spans -1.65 to -0.05 and slips between the
        // lines, giving 0.
        float y = w.Game.checkUp!.Transform.Position.Y;
        w.PlaceNote(TypeNote.Up, y + offset);
        Assert.Equal(code, w.Game.RaycastNote(w.Game.checkUp.Transform.Position));
    }

    /// <summary>
    /// Either outer line yields 2, so the code cannot reveal the order; the collider kept in
    /// LastHit does. The second note is placed without clearing, so both are present.
    /// </summary>
    [Fact]
    public void The_line_below_is_tested_before_the_line_above()
    {
        using var w = new GameWorld();
        w.StartWeek();
        float y = w.Game.checkLeft!.Transform.Position.Y;
        var below = w.PlaceNote(TypeNote.Left, y - 1.7f);
        var above = w.PlaceNote(TypeNote.Left, y + 1.7f, clearOthers: false);
        Assert.Equal(2, w.Game.RaycastNote(w.Game.checkLeft.Transform.Position));
        Assert.Same(below.Object, w.Game.LastHit.collider!.Object);
        Assert.NotSame(above.Object, w.Game.LastHit.collider.Object);
    }

    [Fact]
    public void A_pass_vibrates_plays_the_lane_sound_counts_and_shows_its_code_while_a_tap_on_nothing_changes_nothing()
    {
        using var w = new GameWorld();
        w.StartWeek();
        foreach (var n in w.LiveNotes())
            SceneObject.Destroy(n.Object);
        // Drops what starting the week recorded, so the assertions below see only the effects of
        // the arrow clicks.
        w.Audio.ClearEvents();
        w.Engine.Android.ClearCalls();

        w.Click("ArrowDown");
        Assert.Empty(w.Audio.Events);
        Assert.Empty(w.Engine.Android.Calls);
        Assert.Equal(0, w.Game.NotesPass);
        Assert.Equal(0, w.Game.NotesMiss);
        Assert.False(w.Game.aniDown!.GetBool("Pass"));
        Assert.Equal(0, w.Game.resultCheckDown!.GetInteger("Check"));

        // At 1.7 above the marker the note meets only the upper line, hence the 2 expected in
        // Check.
        var note = w.PlaceNote(TypeNote.Down, w.Game.checkDown!.Transform.Position.Y + 1.7f);
        w.Click("ArrowDown");
        Assert.False(note.IsAlive());
        Assert.Equal(1, w.Game.NotesPass);
        Assert.Equal(["lane_down"], w.PlayedClips);
        Assert.Equal("call android.os.Vibrator.vibrate(200L)", w.Engine.Android.Calls[^1].ToString());
        Assert.True(w.Game.aniDown.GetBool("Pass"));
        Assert.Equal(2, w.Game.resultCheckDown.GetInteger("Check"));

        // The two displays reset separately: Check is back to 0 after half a second, while the
        // Pass flag outlasts that and is down after a full second.
        w.Run(0.5f);
        Assert.Equal(0, w.Game.resultCheckDown.GetInteger("Check"));
        Assert.True(w.Game.aniDown.GetBool("Pass"));
        w.Run(0.5f);
        Assert.False(w.Game.aniDown.GetBool("Pass"));
    }

    /// <summary>
    /// The first pass schedules its Check reset for 0.5 s. The second sets Check again at 0.3 s,
    /// but the first reset still fires at 0.5 s and clears it after only 0.2 s.
    /// </summary>
    [Fact]
    public void Resets_are_never_cancelled_so_a_second_pass_0_3_s_later_is_cleared_0_2_s_after_it_was_set()
    {
        using var w = new GameWorld();
        w.StartWeek();
        float y = w.Game.checkRight!.Transform.Position.Y;
        w.PlaceNote(TypeNote.Right, y);
        w.Game.RaycastRight();
        w.Run(0.3f);
        w.PlaceNote(TypeNote.Right, y + 1.7f);
        w.Game.RaycastRight();
        Assert.Equal(2, w.Game.resultCheckRight!.GetInteger("Check"));
        // The extra frame carries the run past the reset time.
        w.Run(0.2f + GameWorld.Frame);
        Assert.Equal(0, w.Game.resultCheckRight.GetInteger("Check"));

        w.Game.Miss(TypeNote.Left);
        w.Run(0.3f);
        w.Game.Miss(TypeNote.Left);
        w.Run(0.2f + GameWorld.Frame);
        Assert.False(w.Game.aniLeft!.GetBool("Miss"));
        Assert.Equal(0, w.Game.resultCheckLeft!.GetInteger("Check"));
    }

    [Fact]
    public void The_pass_that_completes_a_week_still_sets_its_lane_displays_after_the_panel_is_shown()
    {
        using var w = new GameWorld();
        w.StartWeek();
        // With two passes already counted, the next one is the third and completes the week.
        w.Game.NotesPass = 2;
        w.PlaceNote(TypeNote.Left, w.Game.checkLeft!.Transform.Position.Y);
        w.Game.RaycastLeft();
        Assert.Equal(GameState.PAUSE, w.Game.gameState);
        Assert.True(w.Ui.nextWeekPanel!.ActiveSelf);
        Assert.True(w.Game.aniLeft!.GetBool("Pass"));
        Assert.Equal(1, w.Game.resultCheckLeft!.GetInteger("Check"));
    }

    [Fact]
    public void A_collider_without_a_note_counts_as_no_note_with_one_warning_naming_it()
    {
        using var w = new GameWorld();
        w.StartWeek();
        foreach (var n in w.LiveNotes())
            SceneObject.Destroy(n.Object);
        // The collider reaches 0.5 either side of the marker, short of the outer lines, so only
        // the marker's line meets it.
        var stray = new SceneObject("Stray");
        stray.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(1, 1);
        stray.Transform.Position = w.Game.checkUp!.Transform.Position;
        w.Engine.Android.ClearCalls();
        w.Game.RaycastUp();
        Assert.Empty(w.Engine.Android.Calls);
        Assert.Equal(0, w.Game.NotesPass);
        Assert.Single(w.Log.Of(LogLevel.Warning), m => m.Contains("Stray"));
    }

    [Fact]
    public void Vibration_makes_one_bridge_call_per_pass_in_order_and_reports_a_vibrator()
    {
        using var w = new GameWorld();
        w.Engine.Android.ClearCalls();
        Vibration.Vibrate(200);
        Vibration.Vibrate(200);
        // An Android pattern alternates waiting and buzzing in milliseconds, so this buzzes for 50
        // ms at once; -1 means no repeat.
        Vibration.Vibrate([0L, 50L], -1);
        Vibration.Cancel();
        var calls = w.Engine.Android.Calls.Where(c => c.ClassName == "android.os.Vibrator").Select(c => c.ToString()).ToArray();
        Assert.Equal(
            ["call android.os.Vibrator.vibrate(200L)", "call android.os.Vibrator.vibrate(200L)",
             "call android.os.Vibrator.vibrate(long[0,50], -1)", "call android.os.Vibrator.cancel()"], calls);
        Assert.True(Vibration.HasVibrator());
    }
}
