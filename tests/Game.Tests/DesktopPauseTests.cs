using Tunara.Platform;

namespace Game.Tests;

[Collection(GameStatics.Name)]
public class DesktopPauseTests
{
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
        var heights = w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray();
        w.Run(3f);
        Assert.Equal(heights, w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray()); // no rise, no new note

        w.KeyTap(Key.Escape);
        Assert.False(Menu(w).IsPaused || panel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.True(beats.isPlaying && voices.isPlaying);
        w.Run(1f);
        Assert.Equal(2, w.LiveNotes().Count);

        w.KeyTap(Key.Escape);
        w.Click("Resume");
        Assert.False(Menu(w).IsPaused || panel.ActiveSelf);
        w.KeyTap(Key.Escape);
        w.KeyTap(Key.Enter); // resume is the shown primary button
        Assert.False(Menu(w).IsPaused);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Esc_and_a_lost_focus_outside_a_running_week_do_nothing()
    {
        using var w = new GameWorld();
        w.KeyTap(Key.Escape);
        w.Engine.RaisePause(true);
        Assert.False(Menu(w).IsPaused);
        w.Engine.RaisePause(false);

        w.StartWeek();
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
        Assert.False(Menu(w).IsPaused);
    }

    [Fact]
    public void Quit_to_home_runs_time_again_and_loads_the_scene_afresh_on_its_home_screen()
    {
        using var w = new GameWorld();
        var first = w.Game;
        w.StartWeek();
        w.KeyTap(Key.Escape);
        w.Click("HomeButton");
        w.Step();
        Assert.Equal(1f, Time.Scale);
        Assert.NotSame(first, w.Game);
        Assert.Equal(GameState.START, w.Game.gameState);
        Assert.True(w.Ui.homeScreen!.ActiveSelf);
        Assert.False(Menu(w).IsPaused || w.Find("PausePanel").ActiveSelf);
        Assert.Empty(w.Log.Of(LogLevel.Error));
    }
}
