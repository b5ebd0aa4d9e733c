using Tunara.Platform;
using Tunara.Testing;
using Vexa;

namespace Tunara.Bench;

/// <summary>Cost of the save store's Open and Save for a small document, plain and encrypted.</summary>
public static partial class VexaStoreBench
{
    // The document's contract is written out at compile time, as the game's own documents' are.
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = System.Text.Json.Serialization.JsonSourceGenerationMode.Metadata)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Switches))]
    internal sealed partial class SwitchesJson : System.Text.Json.Serialization.JsonSerializerContext
    {
#pragma warning disable CA2255 // The registration must precede the first use of the document type.
        [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
        internal static void Register() => FieldJson.AddGenerated(Default);
    }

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
                // The first open of the run pays for whatever the serializer builds for the type.
                var first = System.Diagnostics.Stopwatch.StartNew();
                var doc = Vexa.File.Open<Switches>(name);
                first.Stop();
                Console.WriteLine($"store Open, first of the run, small {name} document: {first.Elapsed.TotalMilliseconds:F2} ms");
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
