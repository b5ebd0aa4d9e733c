namespace Vexa;

/// <summary>A configuration asset with one shared instance per class; see <see cref="ScriptableSingleton{T}"/>.</summary>
public abstract class ScriptableSingleton : ConfigAsset
{
    /// <summary>The asset's one-time set-up, run by <c>Init()</c>.</summary>
    public abstract void OnInitialized();
}
