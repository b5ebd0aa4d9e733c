/*
 * Loads small JSON resources as a configuration asset and checks its field values, its reference
 * to another asset, the text it serializes to and the error for an unknown member. Each test opens
 * a TestWorld, writes its resource files through it and then loads them by name without the
 * extension.
 */
namespace Tunara.Platform.Tests;

public class ConfigAssetTests
{
    public sealed class Tuning : ConfigAsset
    {
        public int speed = 1;
        public string label = "";
        public Tuning? fallback;
    }

    [Fact]
    public void A_configuration_asset_reads_its_own_fields_and_references_other_assets()
    {
        using var w = new TestWorld();
        w.WriteResource("Base.json", """{"speed": 2}""");
        w.WriteResource("Tuning.json", """{"speed": 5, "label": "fast", "fallback": {"asset": "Base"}}""");

        var t = Resources.Load<Tuning>("Tuning")!;
        Assert.Equal((5, "fast", "Tuning"), (t.speed, t.label, t.Name));
        // The same instance is demanded, so loading "Base" again must return the object the
        // reference already holds, not an equal copy.
        Assert.Same(Resources.Load<Tuning>("Base"), t.fallback);
        Assert.Equal("""{"speed":5,"label":"fast","fallback":{"asset":"Base"}}""", FieldJson.Serialize(t));
    }

    [Fact]
    public void An_unknown_field_of_a_configuration_asset_is_an_error_naming_the_file()
    {
        using var w = new TestWorld();
        var file = w.WriteResource("Tuning.json", """{"sped": 5}""");
        var e = Assert.Throws<SceneFileException>(() => Resources.Load<Tuning>("Tuning"));
        Assert.Contains(file, e.Message);
        Assert.Contains("sped", e.Message);
    }
}
