namespace Vexa;

/// <summary>The phone services the library reaches: a text share and a vibration.</summary>
public interface INative
{
    /// <summary>Offers <paramref name="shareText"/> to other apps; <paramref name="shareSubject"/> titles the system's chooser.</summary>
    void Share(string shareText, string shareSubject);

    /// <summary>Vibrates for <paramref name="duration"/> milliseconds.</summary>
    void Vibrate(long duration);
}
