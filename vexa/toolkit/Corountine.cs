using System.Collections;

namespace Vexa;

/// <summary>Starts arbitrary routines on a behaviour.</summary>
public static class Corountine
{
    /// <summary>Starts <paramref name="enumerator"/> on <paramref name="behaviour"/>; the handle stops that one routine.</summary>
    public static Routine Invoke(IEnumerator enumerator, Behaviour behaviour) => behaviour.StartRoutine(enumerator);
}
