using Tunara.Platform;
using Vexa;

namespace Tunara.Bench;

/// <summary>Cost of the save store's Open and Save for a small document, plain and encrypted.</summary>
public static class VexaStoreBench
{
    /// <summary>A document the size of the game's switch documents.</summary>
    public sealed class Switches : Serializable<Switches>
    {
        public bool enableMusic = true;
        public bool enableSound = true;
        public int volume = 80;
        public string name = "Tunara";
    }

    public static void Run()
    {
        using var temp = new BenchFolder("tunara-store-bench");
        var folder = temp.Root;
        var resources = Path.Combine(folder, "resources");
        Directory.CreateDirectory(resources);
        var device = new Device { passwordHash = "11100011100011100011", saltKey = "000111000111000111", viKey = "0011100011100011" };
        System.IO.File.WriteAllText(Path.Combine(resources, "Device.json"), FieldJson.Serialize(device));
        StaticSlots.ResetAll();
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(folder, "data"), ResourceFolder = resources, Seed = 1 });
            foreach (var encrypt in new[] { false, true })
            {
                Device.instance!.encrypt = encrypt;
                var name = encrypt ? "encrypted" : "plain";
                var doc = Vexa.File.Open<Switches>(name);
                var open = Measure.Run(() => Vexa.File.Open<Switches>(name), samples: 500, minWarmup: 50);
                var save = Measure.Run(() => Vexa.File.Save(doc), samples: 200, minWarmup: 20);
                Console.WriteLine($"store Open, small {name} document: {open}");
                Console.WriteLine($"store Save, small {name} document: {save}");
            }
        }
        finally
        {
            StaticSlots.ResetAll();
        }
    }
}
