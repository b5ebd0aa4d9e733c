namespace Vexa;

/// <summary>Base of saved documents: holds the file path outside the document text.</summary>
public abstract class Serializable : ISerializable
{
    private string _path = "";

    /// <inheritdoc/>
    public virtual string path
    {
        get => _path;
        set => _path = value;
    }
}
