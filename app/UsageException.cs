using Tunara.Platform;

namespace Tunara.App;

/// <summary>A fault in the command line or an input script; the app exits with status 2 and this message, its control characters escaped.</summary>
public sealed class UsageException(string message) : Exception(ControlText.Escape(message));
