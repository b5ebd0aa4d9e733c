namespace Tunara.ContentGen.Art;

/// <summary>
/// A frame of a background character: body lean (radians), bob (pixels, down positive), squash,
/// arm raise per side (0 hanging, π/2 sideways, π straight up), foot lift, and an open mouth.
/// </summary>
public readonly record struct Pose(float Lean, float Bob, float Squash, float ArmLeft, float ArmRight, float LiftLeft, float LiftRight, bool Singing)
{
    public static readonly Pose[] Idle =
    [
        new(0, 0, 1, 0.35f, 0.35f, 0, 0, false),
        new(0.02f, 5, 0.975f, 0.45f, 0.42f, 0, 0, false),
    ];

    public static readonly Pose[] Dance =
    [
        new(-0.13f, -8, 1.02f, 2.6f, 1.1f, 0, 24, true),
        new(0, 10, 0.93f, 1.5f, 1.5f, 0, 0, false),
        new(0.13f, -8, 1.02f, 1.1f, 2.6f, 24, 0, true),
        new(0, 10, 0.93f, 2.9f, 2.9f, 0, 0, false),
    ];
}
