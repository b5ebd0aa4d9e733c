/*
 * Pauses and resumes a week by Esc, by the Resume button and by a lost window focus, and checks
 * what is frozen meanwhile. A pause goes through three states: the panel with time stopped, the
 * count with time still stopped, and the running week. IsPaused stays true through the count and
 * turns false only when it has run out, so the tests wait for the count before they expect play.
 * Frozen play is shown by comparing note heights taken before and after a wait.
 */
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// Time.Scale and PlayerSettings.instance are static, so these tests must not run beside others
/// that use them; the shared collection keeps them apart.
/// </summary>
[Collection(GameStatics.Name)]
public class DesktopPauseTests
{
    /// <summary>
    /// Looks the menu up again at each call, so it also finds the new one after the scene has been
    /// reloaded.
    /// </summary>
    private static PauseMenu Menu(GameWorld w) => w.Object<PauseMenu>("Desktop");

    [Fact]
    public void Esc_freezes_a_running_week_and_holds_the_song_and_Esc_or_resume_lets_it_run_on()
    {
        using var w = new GameWorld();
        w.StartWeek();
        var beats = w.Game.beatsAudioSource!;
        var voices = w.Game.voicesAudioSource!;
        var panel = w.Find("PausePanel");
        Assert.False(panel.ActiveSelf);

        w.KeyTap(Key.Escape);
        Assert.True(Menu(w).IsPaused && panel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.False(beats.isPlaying || voices.isPlaying);
        // The heights are taken once the pause holds. Comparing whole arrays also catches a note
        // that spawned during the pause, since the lengths would differ.
        var heights = w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray();
        w.Run(3f);
        Assert.Equal(heights, w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray()); // no rise, no new note

        w.KeyTap(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.True(Menu(w).IsCounting);
        RunOutTheCount(w);
        Assert.False(Menu(w).IsPaused);
        Assert.Equal(1f, Time.Scale);
        Assert.True(beats.isPlaying && voices.isPlaying);
        w.Run(1f);
        Assert.Equal(2, w.LiveNotes().Count);

        w.KeyTap(Key.Escape);
        w.Click("Resume");
        Assert.True(Menu(w).IsCounting && !panel.ActiveSelf);
        RunOutTheCount(w);
        Assert.False(Menu(w).IsPaused);
        w.KeyTap(Key.Escape);
        w.KeyTap(Key.Enter); // resume is the shown primary button
        Assert.True(Menu(w).IsCounting);
        RunOutTheCount(w);
        Assert.False(Menu(w).IsPaused);
        Assert.Equal(1f, Time.Scale);
    }

    /// <summary>
    /// The count takes three seconds of real time; the extra 0.1 s carries the world safely past
    /// its end.
    /// </summary>
    private static void RunOutTheCount(GameWorld w) => w.Run(3.1f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the count is information, not motion: it shows with reduced motion too
    public void Resume_counts_3_2_1_in_real_time_with_the_notes_held_then_the_song_fades_back_in(bool reduceMotion)
    {
        using var w = new GameWorld();
        // Set and committed before the week starts, so the whole pause and count run under the
        // setting.
        PlayerSettings.instance.reduceMotion = reduceMotion;
        PlayerSettings.Commit();
        w.StartWeek();
        w.Run(0.5f);
        var beats = w.Game.beatsAudioSource!;
        // The volume before the pause is the level that the fade must come back to.
        float level = beats.volume;
        Assert.True(level > 0f);
        var count = w.Find("ResumeCount");
        var label = count.GetComponent<TextLabel>()!;
        Assert.False(count.ActiveSelf);

        w.KeyTap(Key.Escape);
        var heights = w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray();
        w.Click("Resume");
        var shown = new List<string>();
        // At 64 frames to the second this is 190 steps, which stops two frames short of the
        // count's end; the three steps after the loop then cross it.
        for (int i = 0; i < 3 * 64 - 2; i++)
        {
            w.Step();
            Assert.True(count.ActiveSelf);
            // Adds a text only when it differs from the last one, so 190 frames shrink to three
            // entries and a number that came back would show as a fourth.
            if (shown.Count == 0 || shown[^1] != label.text)
                shown.Add(label.text);
            Assert.Equal(0f, Time.Scale);
            Assert.False(beats.isPlaying);
        }
        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(heights, w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray());

        w.Step(3);
        Assert.False(count.ActiveSelf || Menu(w).IsPaused);
        Assert.Equal(1f, Time.Scale);
        Assert.True(beats.isPlaying);
        Assert.InRange(beats.volume, 0.01f, level * 0.5f); // rising from silence, not back at once
        // Take leaves out notes spawned since the resume, so the arrays differ because notes moved
        // and not because the list grew.
        Assert.NotEqual(heights, w.LiveNotes().Select(n => n.Transform.Position.Y).Take(heights.Length).ToArray());
        w.Run(0.3f);
        Assert.Equal(level, beats.volume, 3);
    }

    [Fact]
    public void Esc_or_a_lost_focus_during_the_count_goes_back_to_the_panel_and_the_next_resume_counts_afresh()
    {
        using var w = new GameWorld();
        w.StartWeek();
        var panel = w.Find("PausePanel");
        var count = w.Find("ResumeCount");
        var label = count.GetComponent<TextLabel>()!;
        w.KeyTap(Key.Escape);
        var heights = w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray();

        w.KeyTap(Key.Escape);
        // One and a half seconds in, the 3 has had its second and the 2 is half way through its
        // own.
        w.Run(1.5f);
        Assert.Equal("2", label.text);
        w.KeyTap(Key.Escape);
        Assert.True(Menu(w).IsPaused && panel.ActiveSelf && !count.ActiveSelf && !Menu(w).IsCounting);
        // Three seconds is more than the 1.5 s that were left, so a count still running unseen
        // would have resumed the week by now.
        w.Run(3f); // the count does not go on behind the panel
        Assert.True(Menu(w).IsPaused && panel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.False(w.Game.beatsAudioSource!.isPlaying);

        w.Click("Resume");
        Assert.Equal("3", label.text);
        w.Run(1f);
        // Raises the pause that a lost focus causes; here it comes one second into the second
        // count.
        w.Engine.RaisePause(true);
        Assert.True(panel.ActiveSelf && !count.ActiveSelf && Menu(w).IsPaused);
        w.Engine.RaisePause(false);
        // Four seconds would cover a whole new count, so the regained focus can neither resume the
        // week nor start counting.
        w.Run(4f);
        Assert.True(Menu(w).IsPaused);
        // These heights date from the first pause: two broken-off counts have not let the notes
        // move at all.
        Assert.Equal(heights, w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray());

        w.KeyTap(Key.Escape);
        RunOutTheCount(w);
        Assert.False(Menu(w).IsPaused);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Esc_and_a_lost_focus_outside_a_running_week_do_nothing()
    {
        using var w = new GameWorld();
        // No week runs on the home screen, so neither Esc nor the lost focus has anything to
        // pause.
        w.KeyTap(Key.Escape);
        w.Engine.RaisePause(true);
        Assert.False(Menu(w).IsPaused);
        w.Engine.RaisePause(false);

        w.StartWeek();
        // The target of week 0 is met, which ends the running week without ending the run.
        w.Game.NotesPass = 3; // next-week panel
        w.KeyTap(Key.Escape);
        Assert.False(Menu(w).IsPaused || w.Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_lost_focus_pauses_the_week_and_the_regained_focus_leaves_it_to_the_player()
    {
        using var w = new GameWorld();
        w.StartWeek();
        w.Engine.RaisePause(true);
        Assert.True(Menu(w).IsPaused && w.Find("PausePanel").ActiveSelf);
        w.Engine.RaisePause(false);
        w.Step(10);
        Assert.True(Menu(w).IsPaused);
        Assert.Equal(0f, Time.Scale);
        w.KeyTap(Key.Escape);
        RunOutTheCount(w);
        Assert.False(Menu(w).IsPaused);
    }

    [Fact]
    public void Quit_to_home_runs_time_again_and_loads_the_scene_afresh_on_its_home_screen()
    {
        using var w = new GameWorld();
        // Kept to compare by reference, since w.Game gives the new scene's controller after the
        // reload.
        var first = w.Game;
        w.StartWeek();
        w.KeyTap(Key.Escape);
        w.Click("HomeButton");
        w.Step();
        // The pause had set the time scale to 0; left there, the freshly loaded scene would stand
        // still.
        Assert.Equal(1f, Time.Scale);
        Assert.NotSame(first, w.Game);
        Assert.Equal(GameState.START, w.Game.gameState);
        Assert.True(w.Ui.homeScreen!.ActiveSelf);
        Assert.False(Menu(w).IsPaused || w.Find("PausePanel").ActiveSelf);
        Assert.Empty(w.Log.Of(LogLevel.Error));
    }
}
