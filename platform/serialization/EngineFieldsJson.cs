using System.Text.Json.Serialization;

namespace Tunara.Platform;

/// <summary>
/// The contracts of the values the engine's own components and files hold, written out at compile
/// time: the serializer takes these before it would make one by reflection (see <see cref="FieldJson"/>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(byte))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(List<float>))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(System.Numerics.Vector2))]
[JsonSerializable(typeof(System.Numerics.Vector3))]
[JsonSerializable(typeof(System.Numerics.Vector4))]
[JsonSerializable(typeof(System.Numerics.Quaternion))]
[JsonSerializable(typeof(Color))]
[JsonSerializable(typeof(Color32))]
[JsonSerializable(typeof(CanvasFit))]
[JsonSerializable(typeof(FillMethod))]
[JsonSerializable(typeof(ImageType))]
[JsonSerializable(typeof(TextAlignment))]
[JsonSerializable(typeof(Sprite.Meta), TypeInfoPropertyName = "SpriteMeta")]
[JsonSerializable(typeof(Material.Meta), TypeInfoPropertyName = "MaterialMeta")]
[JsonSerializable(typeof(Mesh.Meta), TypeInfoPropertyName = "MeshMeta")]
[JsonSerializable(typeof(List<Button>))]
[JsonSerializable(typeof(List<AudioSource>))]
[JsonSerializable(typeof(List<SceneObject>))]
internal sealed partial class EngineFieldsJson : JsonSerializerContext;
