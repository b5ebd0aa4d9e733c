using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

/// <summary>
/// The shell's saved document (the policy's acceptance) and the values its components hold, their
/// contracts written out at compile time. Registered with the field serializer when this assembly
/// loads, before anything of it is read.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Loader.Data))]
[JsonSerializable(typeof(MoveToScene.Scene))]
[JsonSerializable(typeof(List<AspectFilter>))]
internal sealed partial class ShellDocumentsJson : JsonSerializerContext
{
#pragma warning disable CA2255 // The registration must precede the first use of any type of this assembly.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => FieldJson.AddGenerated(Default);
}
