/// <summary>Visual data of the game's maps: meshes and map templates. Nothing reads it in play; it holds what the art uses.</summary>
public sealed class MapConfig : Vexa.ScriptableSingleton<MapConfig>
{
    public Data data = new();

    /// <summary>The asset's content.</summary>
    public sealed class Data
    {
        public List<Mesh> meshs = [];
        public List<SceneObject> maps = [];
    }
}
