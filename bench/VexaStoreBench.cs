/*
 * Times opening and saving one small document, first with encryption off and then on. The switch
 * sits on the shared Device instance, so it is set before a round's first Open, and each round has
 * its own document name.
 */
using Tunara.Platform;
using Tunara.Testing;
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
        try
        {
            using var world = World.Create("tunara-store-bench").WithoutLog().Prepare(w => w.WriteResource("Device.json", TestFiles.DeviceJson())).Start();
            foreach (var encrypt in new[] { false, true })
            {
                Device.instance!.encrypt = encrypt;
                var name = encrypt ? "encrypted" : "plain";
                // This untimed Open supplies the object that the timed Save calls write again and
                // again.
                var doc = Vexa.File.Open<Switches>(name);
                var open = Measure.Run(() => Vexa.File.Open<Switches>(name), samples: 500, minWarmup: 50);
                var save = Measure.Run(() => Vexa.File.Save(doc), samples: 200, minWarmup: 20);
                Console.WriteLine($"store Open, small {name} document: {open}");
                Console.WriteLine($"store Save, small {name} document: {save}");
            }
        }
        finally
        {
            // The world's scope is the try block, so it is disposed before the slots are reset,
            // also when a measurement throws.
            StaticSlots.ResetAll();
        }
    }
}
