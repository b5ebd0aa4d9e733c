namespace Vexa;

/// <summary>Marks a field that an editor shows but does not let anyone change; nothing changes at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
    /// <summary>Makes the marker.</summary>
    public ReadOnlyAttribute()
    {
    }
}
