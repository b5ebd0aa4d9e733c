/*
 * Covers the library's Array helpers and the Bool.nullPtr overloads. Array here is the library's
 * class, which is why the platform's is written System.Array. Random choice and destroyed objects
 * need a UtilWorld; clear and forEach work on plain arrays.
 */
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(UtilWorld.Collection)]
public class UtilSequenceTests
{
    [Fact]
    public void GetRandomElement_reaches_every_element_and_refuses_an_empty_sequence()
    {
        using var w = new UtilWorld(seed: 7);
        var seen = new HashSet<string>();
        // With an even choice, the chance that 200 draws miss a given letter is (2/3)^200, below
        // 10^-35. The fixed seed of the world keeps the run repeatable.
        for (int i = 0; i < 200; i++)
            seen.Add(Array.GetRandomElement(new List<string> { "a", "b", "c" }));
        Assert.Equal(["a", "b", "c"], seen.Order());
        Assert.Equal(5, Array.GetRandomElement(Enumerable.Repeat(5, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Array.GetRandomElement(System.Array.Empty<int>()));
    }

    [Fact]
    public void Clear_and_forEach_work_in_place_and_in_order()
    {
        int[] slots = [1, 2, 3];
        Assert.Same(slots, Array.clear(slots, 9));
        Assert.Equal([9, 9, 9], slots);

        var visits = new List<string>();
        Array.forEach(new[] { "x", "y" }, s => visits.Add(s));
        Array.forEach(new[] { "x", "y" }, (s, i) => visits.Add(s + i));
        Assert.Equal(["x", "y", "x0", "y1"], visits);
    }

    [Fact]
    public void NullPtr_treats_absent_destroyed_and_empty_values_alike_and_always_calls_back()
    {
        using var w = new UtilWorld();
        var gone = new SceneObject("gone");
        // The variable still holds a reference after this call, yet nullPtr must treat the object
        // as absent without a frame step.
        SceneObject.Destroy(gone);
        var kept = new SceneObject("kept");

        int calls = 0;
        Assert.True(Bool.nullPtr((object?)null, () => calls++));
        Assert.True(Bool.nullPtr(gone, () => calls++));
        Assert.False(Bool.nullPtr(kept, () => calls++));
        Assert.False(Bool.nullPtr("text"));
        // Three calls carried a callback and each ran it, including the one for the kept object
        // that answered false.
        Assert.Equal(3, calls);

        var answers = new List<bool>();
        Assert.True(Bool.nullPtr((int[]?)null, answers.Add));
        Assert.True(Bool.nullPtr(System.Array.Empty<int>(), answers.Add));
        // One element is enough to count as present, even if its value is 0.
        Assert.False(Bool.nullPtr(new[] { 0 }, answers.Add));
        Assert.Equal([true, true, false], answers);
    }
}
