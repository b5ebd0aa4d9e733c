/*
 * Drives the lanes and the menu buttons by keyboard and pad in a GameWorld, and reads the result
 * from the notes, the pass count, the played clips and the shown panels. The lane tests put a note
 * on the marker's height, send a key and look at whether the note is still alive. A week has to be
 * started first, because lane keys are ignored while the in-game screen is hidden. The last test
 * walks from the home screen to a restart after a lost run, using Enter and Space alone.
 */
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the
/// bindings in Input.Actions are static and one of these tests changes them.
/// </summary>
[Collection(GameStatics.Name)]
public class DesktopControlTests
{
    /// <summary>
    /// The height of checkUp serves for all four lanes, so a note placed there is due whichever
    /// lane it is in.
    /// </summary>
    private static float LineY(GameWorld w) => w.Game.checkUp!.Transform.Position.Y;

    [Theory]
    [InlineData(Key.Left, TypeNote.Left, "ArrowLeft", "lane_left")]
    [InlineData(Key.D, TypeNote.Left, "ArrowLeft", "lane_left")]
    [InlineData(Key.Up, TypeNote.Up, "ArrowUp", "lane_up")]
    [InlineData(Key.F, TypeNote.Up, "ArrowUp", "lane_up")]
    [InlineData(Key.Down, TypeNote.Down, "ArrowDown", "lane_down")]
    [InlineData(Key.J, TypeNote.Down, "ArrowDown", "lane_down")]
    [InlineData(Key.Right, TypeNote.Right, "ArrowRight", "lane_right")]
    [InlineData(Key.K, TypeNote.Right, "ArrowRight", "lane_right")]
    public void A_lane_key_is_judged_in_the_frame_it_arrives_shows_its_press_until_up_and_a_held_key_taps_once(Key key, TypeNote lane, string arrow, string sound)
    {
        using var w = new GameWorld();
        w.StartWeek();
        var button = w.Object<Button>(arrow);
        var note = w.PlaceNote(lane, LineY(w));
        // Counting the clips before the press lets Skip(clips).Single() see the sounds of this
        // press only, and fail if there is none or more than one.
        int clips = w.Audio.Plays.Count();

        w.KeyDown(key);
        // No Step stands between KeyDown and this check, so a judgement that came a frame later
        // would fail here.
        Assert.False(note.IsAlive());
        Assert.Equal(1, w.Game.NotesPass);
        Assert.Equal(sound, w.PlayedClips.Skip(clips).Single());
        Assert.True(button.IsPressedVisual);

        // Still held with a new note on the line: no second tap.
        var second = w.PlaceNote(lane, LineY(w));
        // Five more frames with the key down would pass the second note if holding repeated the
        // tap.
        w.Step(5);
        Assert.True(second.IsAlive());
        Assert.True(button.IsPressedVisual);
        w.KeyUp(key);
        Assert.False(button.IsPressedVisual);
        Assert.Equal(1, w.Game.NotesPass);

        // Other lanes' keys leave the note alone.
        foreach (var other in new[] { Key.Left, Key.Up, Key.Down, Key.Right }.Where(k => k != KeyOfLane(lane)))
            w.KeyTap(other);
        Assert.True(second.IsAlive());
        w.KeyTap(key); // down and up inside one frame is still a tap
        Assert.False(second.IsAlive());
        Assert.Equal(2, w.Game.NotesPass);
    }

    /// <summary>
    /// Gives the arrow key of a lane even when the test pressed its letter key. For Key.D the lane
    /// is Left, so Key.Left is filtered out and Up, Down and Right are tapped as the other lanes'
    /// keys.
    /// </summary>
    private static Key KeyOfLane(TypeNote lane) => lane switch
    {
        TypeNote.Left => Key.Left,
        TypeNote.Up => Key.Up,
        TypeNote.Down => Key.Down,
        _ => Key.Right,
    };

    [Fact]
    public void The_pads_directions_play_the_lanes_and_a_rebound_lane_answers_its_new_key_only()
    {
        using var w = new GameWorld();
        w.StartWeek();
        var note = w.PlaceNote(TypeNote.Up, LineY(w));
        w.Engine.Input.Enqueue(InputEvent.PadPress(PadButton.DpadUp));
        w.Step();
        Assert.False(note.IsAlive());
        w.Engine.Input.Enqueue(InputEvent.PadRelease(PadButton.DpadUp));
        w.Step();

        // The new list replaces the lane's old bindings, so both the arrow key and K must stop
        // working, not just gain L beside them.
        Input.Actions.SetBindings(InputActions.LaneRight, [Key.L]);
        var right = w.PlaceNote(TypeNote.Right, LineY(w));
        w.KeyTap(Key.Right);
        w.KeyTap(Key.K);
        Assert.True(right.IsAlive());
        w.KeyTap(Key.L);
        Assert.False(right.IsAlive());
        Assert.Equal(2, w.Game.NotesPass);
    }

    [Fact]
    public void Lane_keys_do_nothing_while_the_arrows_are_hidden_not_interactable_or_the_week_is_paused()
    {
        using var w = new GameWorld();
        var note = w.PlaceNote(TypeNote.Left, LineY(w)); // the in-game screen is still hidden
        w.KeyTap(Key.Left);
        Assert.True(note.IsAlive());

        w.StartWeek();
        note = w.PlaceNote(TypeNote.Left, LineY(w));
        w.Object<Button>("ArrowLeft").interactable = false;
        w.KeyTap(Key.D);
        Assert.True(note.IsAlive());
        // Made interactable again so that the checks below can fail only because of the pause and
        // the count.
        w.Object<Button>("ArrowLeft").interactable = true;

        w.KeyTap(Key.Escape);
        w.KeyTap(Key.D);
        Assert.True(note.IsAlive());
        w.KeyTap(Key.Escape); // resume: the count runs with the notes still held
        w.KeyTap(Key.D);
        // The mouse is held off during the count as the keys are.
        w.Click("ArrowLeft");
        Assert.True(note.IsAlive());
        // Steps to the end of the count, however long it is, so that the next tap is the first one
        // the week may judge.
        while (w.Object<PauseMenu>("Desktop").IsCounting)
            w.Step();
        w.KeyTap(Key.D);
        Assert.False(note.IsAlive());
    }

    [Fact]
    public void Enter_and_Space_press_the_shown_primary_button_which_clicks_when_the_key_comes_up()
    {
        using var w = new GameWorld();
        var start = w.Object<Button>("Start");
        w.KeyDown(Key.Enter);
        Assert.True(start.IsPressedVisual);
        // The home screen is still up while Enter is down, which shows that the click belongs to
        // the release.
        Assert.True(w.Ui.homeScreen!.ActiveSelf);
        w.KeyUp(Key.Enter);
        Assert.True(w.Ui.tapToPlayPanel!.ActiveSelf && !w.Ui.homeScreen.ActiveSelf);
        Assert.Equal(["button"], w.PlayedClips);

        // Space and Enter together are one press of one button.
        w.KeyDown(Key.Space);
        w.KeyDown(Key.Enter);
        // Enter is still down when Space comes up, so nothing is clicked yet; the release of the
        // last key starts the week.
        w.KeyUp(Key.Space);
        Assert.Equal(GameState.START, w.Game.gameState);
        w.KeyUp(Key.Enter);
        Assert.Equal(GameState.PLAYING, w.Game.gameState);

        // Three passes meet the target of week 0, so Space answers the next-week panel and the
        // Enter after it starts week 1.
        w.Game.NotesPass = 3;
        w.KeyTap(Key.Space);
        Assert.True(w.Ui.tapToPlayPanel.ActiveSelf && !w.Ui.nextWeekPanel!.ActiveSelf);
        w.KeyTap(Key.Enter);
        Assert.Equal("Week 1", w.Ui.weekText!.text);
        w.KeyTap(Key.Enter); // nothing primary is shown during a week
        Assert.Equal(GameState.PLAYING, w.Game.gameState);

        for (int i = 0; i < 4; i++)
            w.Game.Miss(TypeNote.Left);
        // The end screen opens about a second after the last miss, so Space would find no restart
        // button before that.
        w.Run(1.1f);
        Assert.True(w.Ui.endGameScreen!.ActiveSelf);
        w.KeyTap(Key.Space);
        Assert.True(w.Ui.tapToPlayPanel.ActiveSelf && w.Ui.inGameScreen!.ActiveSelf);
    }
}
