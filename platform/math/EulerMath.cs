/*
 * Converts between Euler angles in degrees and quaternions. ToEuler undoes FromEuler's yaw (y),
 * pitch (x), roll (z) composition and wraps each angle to 0 up to 360, so -90 comes back as 270.
 */
using System.Numerics;

namespace Tunara.Platform;

/// <summary>Euler angles in degrees, applied z first, then x, then y.</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for the yaw-pitch-roll composition.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        // Near a pitch of ±90 degrees yaw and roll turn about the same axis, so yaw takes the
        // whole turn: (90, 30, 10) returns as (90, 20, 0).
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0)
            deg += 360f;
        // Rounding noise such as -0.0001 has just become about 359.9999; this folds it to 0.
        if (deg >= 359.9995f)
            deg = 0;
        return deg;
    }
}
