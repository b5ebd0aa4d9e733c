using System.Text.RegularExpressions;
using Tunara.Fuzzing;
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// The game's scene, note templates, animation graphs and configuration assets, damaged by the mutator:
/// a file that cannot be used gives one <see cref="SceneFileException"/> naming the file and the place,
/// logged once when it is a scene; nothing else escapes, and a file that still reads plays a frame.
/// </summary>
[Collection(GameStatics.Name)]
public partial class ResourceFuzzTests
{
    private static readonly string[] Configs = ["Audio", "Device", "Monetization", "UnitAds", "PlacementAds"];

    [Fact]
    public void Damaged_resource_files_fail_with_one_clear_error_naming_file_and_place()
    {
        using var w = new GameWorld(beforeLoad: g => System.IO.File.WriteAllText(Path.Combine(g.Engine.ResourceFolder, "scenes", "build.json"), "{\"scenes\": [\"Game\", \"Fuzz\"]}"));
        var folder = w.Engine.ResourceFolder;
        Directory.CreateDirectory(Path.Combine(folder, "fuzz"));
        var shipped = Path.Combine(AppContext.BaseDirectory, "shipped");
        var sources = new List<(string Kind, byte[] Bytes)> { ("scene", Read(folder, "scenes/Game.json")) };
        sources.AddRange(Directory.GetFiles(Path.Combine(folder, "templates")).Select(f => ("template", System.IO.File.ReadAllBytes(f))));
        sources.AddRange(Directory.GetFiles(Path.Combine(folder, "animations")).Select(f => ("graph", System.IO.File.ReadAllBytes(f))));
        sources.Add(("Audio", Read(folder, "Audio.json")));
        sources.AddRange(Configs.Skip(1).Select(c => (c, System.IO.File.ReadAllBytes(Path.Combine(shipped, c + ".json")))));

        var mutator = new Mutator(21);
        int cases = Mutator.Cases(2000);
        int failed = 0;
        for (int i = 0; i < cases; i++)
        {
            var (kind, bytes) = sources[i % sources.Count];
            var damaged = mutator.Mutate(bytes);
            var name = kind == "scene" ? "scenes/Fuzz" : $"fuzz/{kind}{i}";
            var file = Path.Combine(folder, name + ".json");
            System.IO.File.WriteAllBytes(file, damaged);
            w.Log.Clear();
            try
            {
                Load(w, kind, name);
            }
            catch (SceneFileException e)
            {
                failed++;
                Assert.True(e.Message.StartsWith(file + ": ", StringComparison.Ordinal) && Place().IsMatch(e.Message[(file.Length + 2)..]),
                    $"case {i} ({kind}): the error does not name the file and the place: {e.Message}");
                if (kind == "scene")
                    Assert.Equal([e.Message], w.Log.Of(LogLevel.Error));
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} ({kind}): {e.GetType().Name} escaped: {e.Message}\n{System.Text.Encoding.UTF8.GetString(damaged)}\n{e.StackTrace}");
            }
        }
        // A fuzzer whose damage never reaches past the parser, or never stops the readers, tests little.
        Assert.InRange(failed, cases / 10, cases - cases / 20);
    }

    private static void Load(GameWorld w, string kind, string name)
    {
        switch (kind)
        {
            case "scene":
                w.Engine.LoadScene("Fuzz");
                w.Step();
                break;
            case "template":
                Resources.Load<SceneObject>(name);
                break;
            case "graph":
                Resources.Load<AnimationGraph>(name);
                break;
            default:
                var type = typeof(Vexa.Audio).Assembly.GetTypes().Single(t => t.Name == kind && typeof(ConfigAsset).IsAssignableFrom(t));
                Resources.Load(type, name);
                break;
        }
    }

    private static byte[] Read(string folder, string name) => System.IO.File.ReadAllBytes(Path.Combine(folder, name));

    /// <summary>"line L, column C: …" or a JSON path "$…: …".</summary>
    [GeneratedRegex(@"^(line \d+, column \d+: \S|\$.*: \S)", RegexOptions.Singleline)]
    private static partial Regex Place();
}
