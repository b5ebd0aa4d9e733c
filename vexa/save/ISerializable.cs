namespace Vexa;

/// <summary>A saved document: its public fields are its content; <see cref="path"/> is where it is stored.</summary>
public interface ISerializable
{
    /// <summary>The document's file path, set by the store when it is opened; never part of the text.</summary>
    string path { get; set; }
}
