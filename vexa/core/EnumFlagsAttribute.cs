namespace Vexa;

/// <summary>Marks an enumeration field that an editor offers as a set of flags; nothing changes at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute
{
    /// <summary>Makes the marker.</summary>
    public EnumFlagsAttribute()
    {
    }
}
