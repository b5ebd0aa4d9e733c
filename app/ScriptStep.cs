using Tunara.Platform;

namespace Tunara.App;

/// <summary>One timed line of an input script.</summary>
public readonly record struct ScriptStep(double Time, ScriptAction Action, Key Key = Key.None, PadButton Button = PadButton.None, float X = 0, float Y = 0, string? File = null, int Line = 0);
