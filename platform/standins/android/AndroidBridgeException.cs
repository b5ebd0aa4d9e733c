namespace Tunara.Platform;

/// <summary>Raised for a class, field or method the bridge does not know, as a real bridge would.</summary>
public sealed class AndroidBridgeException(string message) : Exception(message);
