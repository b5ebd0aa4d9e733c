namespace Tunara.Platform;

/// <summary>
/// Marks a non-public field as part of a component's stored data: scene files may set it and
/// copies of templates carry it, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute
{
    public StoredAttribute() { }

    /// <summary>Stores the field under another name in files (a private backing field under its property's name).</summary>
    public StoredAttribute(string name) => Name = name;

    public string? Name { get; }
}

/// <summary>Keeps a public field out of stored data: scene files cannot set it and copies do not carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute;
