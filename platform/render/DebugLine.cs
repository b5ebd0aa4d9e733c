using System.Numerics;

namespace Tunara.Platform;

/// <summary>One line of the debug overlay, in world units.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until, long Frame);
