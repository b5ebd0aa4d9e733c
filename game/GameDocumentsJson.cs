using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Tunara.Platform;

/// <summary>
/// The game's saved documents and the values its components hold, their contracts written out at
/// compile time. Registered with the field serializer when this assembly loads, so it is there before
/// anything of it is read.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PlayerSettings))]
[JsonSerializable(typeof(PlaySettings))]
[JsonSerializable(typeof(List<Week>))]
[JsonSerializable(typeof(TypeNote))]
internal sealed partial class GameDocumentsJson : JsonSerializerContext
{
#pragma warning disable CA2255 // The registration must precede the first use of any type of this assembly.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => FieldJson.AddGenerated(Default);
}
