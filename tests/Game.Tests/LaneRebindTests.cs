using Tunara.Platform;

namespace Game.Tests;

/// <summary>The settings screen's rebinding of a lane's keys: what is refused, and what a rebinding keeps.</summary>
[Collection(GameStatics.Name)]
public class LaneRebindTests
{
    public static TheoryData<string, int, Key, bool, string> Rebinds => new()
    {
        // lane, slot, key, taken, the message's start
        { InputActions.LaneLeft, 1, Key.Tab, true, "Tab now plays the left lane" },        // a menu move: not a clash, the menus rest while a week runs
        { InputActions.LaneRight, 0, Key.L, true, "L now plays the right lane" },
        { InputActions.LaneDown, 1, Key.Down, false, "↓ is already the down lane" },       // the lane's own other slot
        { InputActions.LaneUp, 0, Key.Left, false, "← is already the left lane" },
        { InputActions.LaneUp, 1, Key.Enter, false, "Enter is already the key that presses buttons" },
        { InputActions.LaneRight, 1, Key.Escape, false, "Escape is already the pause key" },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_lane_takes_a_free_key_keeps_its_pad_buttons_and_a_taken_key_changes_nothing(string lane, int slot, Key key, bool taken, string message)
    {
        using var g = new ShippedGame();                 // its keyboard focus defines the menu moves
        var actions = Input.Actions;
        Assert.Contains(KeyboardFocus.MenuNext, actions.ActionsBoundTo(InputBinding.Of(Key.Tab)));
        var before = actions.BindingsOf(lane).ToList();
        var old = LaneBindings.Keys(lane)[slot];
        Assert.Equal(taken, LaneBindings.Rebind(lane, slot, key, out var said));
        Assert.StartsWith(message, said);
        var after = actions.BindingsOf(lane).ToList();
        if (!taken)
        {
            Assert.Equal(before, after);
            return;
        }
        Assert.Equal(key, LaneBindings.Keys(lane)[slot]);
        Assert.True(actions.IsBound(lane, InputBinding.Of(key)));
        Assert.False(actions.IsBound(lane, InputBinding.Of(old)), $"{old} still plays the lane");
        Assert.Equal(before.Where(b => b.IsPad), after.Where(b => b.IsPad));
        Assert.Equal(2, after.Count(b => b.IsPad));

        // The next launch plays with the saved keys.
        actions.ResetAll();
        LaneBindings.Load();
        Assert.Equal(after, actions.BindingsOf(lane));
    }
}
