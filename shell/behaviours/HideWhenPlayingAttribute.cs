/// <summary>Marks a field that an editor hides while the game runs; nothing changes at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideWhenPlayingAttribute : Attribute
{
    public HideWhenPlayingAttribute()
    {
    }
}
