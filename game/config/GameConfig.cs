/// <summary>Visual data of the game: a base material and pairs of colours. Nothing reads it in play; it holds what the art uses.</summary>
public sealed class GameConfig : Vexa.ScriptableSingleton<GameConfig>
{
    public Data data = new();

    /// <summary>The asset's content.</summary>
    public sealed class Data
    {
        public Material? sourceMaterial;
        public List<ColorData> colors = [];
    }

    /// <summary>A base colour with the emission colour that goes with it.</summary>
    public sealed class ColorData
    {
        public Color normalColor;
        public Color emissionColor;
    }
}
