using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Vexa;

/// <summary>
/// The library's saved documents and the values its components and configuration assets hold, their
/// contracts written out at compile time. Registered with the field serializer when this assembly
/// loads, so it is there before anything of it is read.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PlayerPrefs))]
[JsonSerializable(typeof(Audio.Data))]
[JsonSerializable(typeof(List<AudioInfo>))]
[JsonSerializable(typeof(List<Monetization.AdNetwork>))]
[JsonSerializable(typeof(AdSize))]
[JsonSerializable(typeof(AudioSetting))]
[JsonSerializable(typeof(LogType))]
[JsonSerializable(typeof(PoolInfo[]))]
[JsonSerializable(typeof(SaveEvent))]
internal sealed partial class DocumentsJson : JsonSerializerContext
{
#pragma warning disable CA2255 // The registration must precede the first use of any type of this assembly.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => FieldJson.AddGenerated(Default);
}
