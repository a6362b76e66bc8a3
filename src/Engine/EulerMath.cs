using System.Numerics;

namespace Engine;

/// <summary>Euler angles in degrees, applied Z first, then X, then Y, with angles read back in 0..360.</summary>
internal static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    // Below this cos x the matrix entries that give y and z separately are rounding noise.
    private const float GimbalLockCosine = 1e-4f;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        Quaternion x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad);
        Quaternion y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad);
        Quaternion z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);

        // A product applies its right-hand factor first: z, then x, then y.
        return Quaternion.Normalize(y * x * z);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));

        // Row-vector convention: m = Rz * Rx * Ry, so M32 = -sin x, (M31, M33) = cos x (sin y, cos y) and
        // (M12, M22) = cos x (sin z, cos z). Reading x with Atan2 instead of Asin keeps it exact near ±90°,
        // where Asin of a value close to 1 loses most of its digits.
        float cosX = MathF.Sqrt((m.M31 * m.M31) + (m.M33 * m.M33));
        float x = MathF.Atan2(-m.M32, cosX);
        float y;
        float z;
        if (cosX > GimbalLockCosine)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Gimbal lock: y and z turn about the same axis; fold the rotation into y.
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }

        return new Vector3(Normalize(x * Deg), Normalize(y * Deg), Normalize(z * Deg));
    }

    private static float Normalize(float degrees)
    {
        float result = degrees % 360f;
        if (result < 0)
        {
            result += 360f;
        }

        // Values a hair below 360 read back as 0, so 0 round-trips.
        return result > 359.9995f ? 0f : result;
    }
}
