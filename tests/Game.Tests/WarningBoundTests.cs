/*
 * Feeds LaneBindings.Load a saved text with two good keys and a chosen number of bad ones, then
 * checks that the warnings stay bounded and the good keys survive.
 */
using System.Text;
using Tunara.Platform;

namespace Game.Tests;

/// <summary>A file with thousands of faults gives a count and the first few, not a line for each.</summary>
[Collection(GameStatics.Name)]
public class WarningBoundTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40_000)]
    public void Saved_bindings_full_of_faults_give_a_count_and_the_first_few(int faults)
    {
        using var w = new GameWorld();
        // The space before the closing quotes keeps the JSON quote apart from the raw string's
        // delimiter.
        var bindings = new StringBuilder("""{"format": 1, "actions": {"LaneLeft": ["key:Left", "key:D" """);
        for (int i = 0; i < faults; i++)
            bindings.Append(", \"key:Nope").Append(i).Append('"');
        bindings.Append("]}}");
        PlayerSettings.instance.bindings = bindings.ToString();
        w.Log.Clear();
        LaneBindings.Load();

        var lines = w.Log.Of(LogLevel.Warning).ToList();
        // One fault gives 1 line, three give 3, and 40,000 give 3 plus the closing count, 4 in
        // all.
        Assert.Equal(Math.Min(faults, 3) + (faults > 3 ? 1 : 0), lines.Count);
        Assert.Equal("The saved key bindings: 'LaneLeft': the binding \"key:Nope0\" is not a key or pad button; skipped.", lines[0]);
        if (faults > 3)
            Assert.Equal($"The saved key bindings: {faults - 3:N0} more problems like these are not listed ({faults:N0} in all).", lines[^1]);
        Assert.Equal([InputBinding.Of(Key.Left), InputBinding.Of(Key.D)], w.Engine.Input.Actions.BindingsOf("LaneLeft").Where(b => !b.IsPad));
    }
}
