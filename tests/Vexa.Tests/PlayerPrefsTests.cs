/*
 * Pins down the preference store through its static calls and through the key and value lists on
 * PlayerPrefs.instance. A test that uses the store first makes a VexaWorld and holds it until it
 * ends, since the instance is shared static state; the collection keeps xUnit from running these
 * tests in parallel with others of the same collection. Most tests write through one route and
 * read through the other, so the static calls and the lists have to agree. One test works on a
 * bare IntPrefs and needs no world.
 */
using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class PlayerPrefsTests
{
    [Fact]
    public void Get_stores_the_first_default_and_keeps_it()
    {
        using var w = new VexaWorld();
        Assert.Equal(5, PlayerPrefs.GetInt("k", 5));
        // The first call stored its default 5 under "k", so the 7 passed here is ignored.
        Assert.Equal(5, PlayerPrefs.GetInt("k", 7));
        Assert.Equal(["k"], PlayerPrefs.instance.Int.Keys);
        Assert.Equal([5], PlayerPrefs.instance.Int.Values);
        Assert.Equal("x", PlayerPrefs.GetString("s", "x"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("f", 0.25f));
        Assert.True(PlayerPrefs.GetBool("b", true));
    }

    [Fact]
    public void Set_creates_a_key_once_and_logs_it_with_Info()
    {
        using var w = new VexaWorld(d => d.logType = LogType.Info);
        PlayerPrefs.SetBool("b", true);
        PlayerPrefs.SetBool("b", false);
        PlayerPrefs.SetString("s", "text");
        Assert.Equal([false], PlayerPrefs.instance.Bool.Values);
        Assert.Equal("text", PlayerPrefs.GetString("s", "other"));
        // The second SetBool on "b" changes the value but logs nothing, because the key exists by
        // then. The filter drops lines that come from other parts of the store at this log level.
        Assert.Equal(["[PlayerPrefs]Created key [b]", "[PlayerPrefs]Created key [s]"],
            w.Log.Messages.Where(m => m.StartsWith("[PlayerPrefs]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Rows hold functions instead of lists because they are built before the test body has made
    /// its world and its instance. The expected answers differ by list: a Quaternion key is not
    /// found and outlives both deletes, while a Color32 key is not found either but is removed by
    /// both.
    /// </summary>
    public static TheoryData<string, Func<PlayerPrefs, List<string>>, Action<PlayerPrefs>, bool, bool, bool> Lists() => new()
    {
        // list, its keys, how to put the key there, HasKey answer, kept by DeleteKey, kept by DeleteAll
        { "Int", p => p.Int.Keys, p => p.Int.InitKey("k", 1), true, false, false },
        { "String", p => p.String.Keys, p => p.String.InitKey("k", "v"), true, false, false },
        { "Float", p => p.Float.Keys, p => p.Float.InitKey("k", 1), true, false, false },
        { "Bool", p => p.Bool.Keys, p => p.Bool.InitKey("k", true), true, false, false },
        { "Quaternion", p => p.Quaternion.Keys, p => p.Quaternion.InitKey("k", Quaternion.Identity), false, true, true },
        { "Vector2", p => p.Vector2.Keys, p => p.Vector2.InitKey("k", Vector2.One), true, false, false },
        { "Vector3", p => p.Vector3.Keys, p => p.Vector3.InitKey("k", Vector3.One), true, false, false },
        { "Sprite", p => p.Sprite.Keys, p => p.Sprite.InitKey("k", null), true, false, false },
        { "Color", p => p.Color.Keys, p => p.Color.InitKey("k", Color.Red), true, false, false },
        { "Color32", p => p.Color32.Keys, p => p.Color32.InitKey("k", new Color32(1, 2, 3, 4)), false, false, false },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void HasKey_DeleteKey_and_DeleteAll_cover_their_lists(string list, Func<PlayerPrefs, List<string>> keysOf, Action<PlayerPrefs> put, bool found, bool keptByDeleteKey, bool keptByDeleteAll)
    {
        using var w = new VexaWorld();
        var p = PlayerPrefs.instance;
        // Fetched once and read after each delete, so a delete has to change this very list object
        // to be noticed.
        var keys = keysOf(p);

        put(p);
        Assert.True(found == PlayerPrefs.HasKey("k"), list);
        PlayerPrefs.DeleteKey("k");
        Assert.Equal(keptByDeleteKey, keys.Contains("k"));

        // A Quaternion key is still here after DeleteKey, so the keys are emptied by hand to let
        // DeleteAll start from a single new one.
        keys.Clear();
        put(p);
        PlayerPrefs.DeleteAll();
        Assert.Equal(keptByDeleteAll, keys.Contains("k"));
    }

    [Fact]
    public void One_DeleteKey_removes_the_key_from_every_list_it_is_in()
    {
        using var w = new VexaWorld();
        PlayerPrefs.SetInt("k", 1);
        PlayerPrefs.SetFloat("k", 2);
        // A neighbour in the same list, to show that deleting "k" takes nothing else with it.
        PlayerPrefs.SetInt("other", 3);
        PlayerPrefs.DeleteKey("k");
        Assert.False(PlayerPrefs.HasKey("k"));
        Assert.Equal(["other"], PlayerPrefs.instance.Int.Keys);
        Assert.Empty(PlayerPrefs.instance.Float.Keys);
    }

    [Fact]
    public void Repeated_keys_read_the_first_write_all_and_delete_the_last()
    {
        // Reading "k" gives 1, the value at index 1. Writing 9 changes indexes 1 and 2, and Delete
        // then drops just one of the two pairs. "K" keeps its 3 throughout, so keys are compared
        // with regard to case.
        var list = new PrefsType.IntPrefs { Keys = ["a", "k", "k", "K"], Values = [0, 1, 2, 3] };
        Assert.Equal(1, list["k"]);
        list["k"] = 9;
        Assert.Equal([0, 9, 9, 3], list.Values);
        list.Delete("k");
        Assert.Equal(["a", "k", "K"], list.Keys);
        Assert.Equal([0, 9, 3], list.Values);

        // A missing key throws when read, but a write to it is ignored and adds no pair, so both
        // counts stay at 3.
        Assert.Throws<KeyNotFoundException>(() => list["missing"]);
        list["missing"] = 5;
        Assert.Equal(3, list.Keys.Count);
        Assert.Equal(3, list.Values.Count);
    }

    [Fact]
    public void The_document_holds_ten_lists_in_order_and_survives_a_restart()
    {
        using var w = new VexaWorld();
        var p = PlayerPrefs.instance;
        Assert.Equal(w.DataPath("(Vexa.PlayerPrefs).ea"), p.path);
        // The file already holds this text although nothing was set: reaching the instance is
        // enough to write the empty lists.
        Assert.Equal(
            "{\"Int\":{\"Keys\":[],\"Values\":[]},\"String\":{\"Keys\":[],\"Values\":[]},\"Float\":{\"Keys\":[],\"Values\":[]},"
            + "\"Bool\":{\"Keys\":[],\"Values\":[]},\"Quaternion\":{\"Keys\":[],\"Values\":[]},\"Vector2\":{\"Keys\":[],\"Values\":[]},"
            + "\"Vector3\":{\"Keys\":[],\"Values\":[]},\"Sprite\":{\"Keys\":[],\"Values\":[]},\"Color\":{\"Keys\":[],\"Values\":[]},"
            + "\"Color32\":{\"Keys\":[],\"Values\":[]}}",
            System.IO.File.ReadAllText(p.path));

        PlayerPrefs.SetInt("score", 120);
        PlayerPrefs.SetString("name", "Ola");
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetBool("muted", true);
        p.Quaternion.InitKey("spin", new Quaternion(0, 0, 0.5f, 1));
        p.Vector2.InitKey("at", new Vector2(1, 2));
        p.Vector3.InitKey("pos", new Vector3(1, 2, 3));
        p.Sprite.InitKey("icon", null);
        p.Color.InitKey("tint", new Color(1, 0.5f, 0.25f, 1));
        p.Color32.InitKey("rgba", new Color32(10, 20, 30, 40));

        // Nothing is saved explicitly before this, so the values must reach the disk through the
        // restart itself.
        w.Restart();
        var back = PlayerPrefs.instance;
        // The defaults passed to these calls differ from the saved values, so a lost key shows up
        // as a failure.
        Assert.Equal(120, PlayerPrefs.GetInt("score", 0));
        Assert.Equal("Ola", PlayerPrefs.GetString("name", ""));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume", 0));
        Assert.True(PlayerPrefs.GetBool("muted", false));
        Assert.Equal(new Quaternion(0, 0, 0.5f, 1), back.Quaternion["spin"]);
        Assert.Equal(new Vector2(1, 2), back.Vector2["at"]);
        Assert.Equal(new Vector3(1, 2, 3), back.Vector3["pos"]);
        Assert.Null(back.Sprite["icon"]);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), back.Color["tint"]);
        Assert.Equal(new Color32(10, 20, 30, 40), back.Color32["rgba"]);
    }
}
