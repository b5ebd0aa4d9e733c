namespace Tunara.Platform;

/// <summary>
/// A component that can tell, once a scene file or template has set its fields, that it cannot work with
/// them (an empty list it needs, say): the load then fails with the file and the member named, as for a
/// malformed file, instead of a scene that loads and then does nothing.
/// </summary>
public interface ICheckedOnLoad
{
    /// <summary>The stored field at fault and what is wrong with it, or null when the fields will do.</summary>
    (string Member, string Problem)? LoadProblem();
}
