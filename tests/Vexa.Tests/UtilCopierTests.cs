/*
 * Checks which property and field values Copier.Copy moves between two objects, and what it logs
 * on the way. Profile is the source with awkward members, Card a target whose members differ in
 * type or writability, and Badge a target with just Nick. Each test opens its own UtilWorld,
 * because the copy's messages are read back from that world's log.
 */
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(UtilWorld.Collection)]
public class UtilCopierTests
{
    private class Profile
    {
        public string Nick { get; set; } = "";
        public int Level { get; set; }
        /// <summary>
        /// With no setter this is passed over without a log entry when the target is a Profile.
        /// Card's writable Computed receives 8 for Level 4.
        /// </summary>
        public int Computed => Level * 2;
        /// <summary>
        /// The attribute keeps this member out of the copy: 9 in the source leaves 0 in either
        /// target.
        /// </summary>
        [Obsolete("kept for old saves")]
        public int Legacy { get; set; }
        public int Touchy
        {
            get => 1;
            set => throw new InvalidOperationException("no");
        }
        public float score;
        public string[] tags = [];
    }

    private class Card
    {
        public string Nick { get; set; } = "";
        public int Level { get; set; }
        public int Computed { get; set; }
        public int Legacy { get; set; }
        public int Touchy { get; set; }
        /// <summary>
        /// Profile has a float of this name, so the write fails on type and is logged. The tags
        /// entry in the log comes from Card having no such field.
        /// </summary>
        public string score = "";
    }

    private class Badge
    {
        public string Nick { get; set; } = "";
    }

    [Fact]
    public void Copy_between_objects_of_one_type_carries_every_writable_member()
    {
        using var w = new UtilWorld();
#pragma warning disable CS0618
        var from = new Profile { Nick = "kite", Level = 4, Legacy = 9, score = 12.5f, tags = ["a"] };
        var to = new Profile();
        Copier.Copy(from, to);

        Assert.Equal(("kite", 4, 0, 12.5f), (to.Nick, to.Level, to.Legacy, to.score));
#pragma warning restore CS0618
        Assert.Same(from.tags, to.tags);
        Assert.Equal(["property writing error: Touchy", "Copy sucessful!"], w.Log.Messages);
    }

    [Fact]
    public void Copy_between_two_types_logs_fields_it_cannot_write_and_goes_on()
    {
        using var w = new UtilWorld();
#pragma warning disable CS0618
        var from = new Profile { Nick = "kite", Level = 4, Legacy = 9, score = 3 };
#pragma warning restore CS0618
        var to = new Card();
        Copier.Copy(from, to);

        // A read-only source still fills a writable target; only the target's writability counts.
        Assert.Equal(("kite", 4, 8, 0), (to.Nick, to.Level, to.Computed, to.Legacy));
        Assert.Equal(["field writting error: score", "field writting error: tags", "Copy sucessful!"], w.Log.Messages);
    }

    [Fact]
    public void A_property_the_target_lacks_ends_the_copy_with_an_error()
    {
        using var w = new UtilWorld();
        var to = new Badge();
        // Nick is copied before the missing Level stops the run, and that earlier write is not
        // undone.
        Assert.Throws<MissingMemberException>(() => Copier.Copy(new Profile { Nick = "kite", Level = 4 }, to));
        Assert.Equal("kite", to.Nick);
        Assert.DoesNotContain("Copy sucessful!", w.Log.Messages);
    }

    [Fact]
    public void Copy_between_scene_objects_carries_name_and_layer()
    {
        using var w = new UtilWorld();
        var from = new SceneObject("source") { Layer = 5 };
        var to = new SceneObject("target");
        Copier.Copy(from, to);
        Assert.Equal(("source", 5), (to.Name, to.Layer));
        Assert.Equal("Copy sucessful!", w.Log.Messages[^1]);
    }
}
