/*
 * Supplies the scalar, angle and vector arithmetic that other engine code builds on. The functions
 * keep no state; SmoothDamp leaves its velocity with the caller. The angle functions rest on
 * Repeat, which brings any difference into one turn before the shorter way round is chosen.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Mathematics;

/// <summary>Scalar and vector helpers of the engine (degrees for angles, floats throughout).</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>Values below 2^-12 count as zero in gameplay (health, speed, payable parts, scales).</summary>
    public const float Epsilon12 = 0.000244140625f;

    /// <summary>
    /// NaN fails both comparisons and is returned unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends have no span to divide by, so the result is then 0 whatever the value.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// Returning the target itself within the last step prevents overshoot and makes the arrival
    /// exact, so callers can compare for equality.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// The tolerance grows with the larger magnitude. The tiny fixed floor is needed because the
    /// comparison is strict: without it, 0 and 0 would not match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the raw -340 repeats to 20; from 10 to 350 the 340 exceeds half a turn
        // and becomes -20.
        var delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>
    /// Floor rounds downwards, so negative input wraps up from the end: -1 with length 3 gives 2.
    /// The clamp catches rounding errors, which means the result can equal length itself.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // One cycle is up and back, twice the length: with length 3, t = 4 gives 3 - |4 - 3| = 2,
        // already on the way down.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // Aims at current + delta, not target, to take the shorter way. The result is not wrapped:
        // from 350 towards 10 by 15 gives 365.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// Eases towards the target like a critically damped spring. The caller must keep velocity
    /// between calls and pass the same variable each frame, since it carries the motion on.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Polynomial approximation of e^-x, the decay over this step.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        // Limiting the distance the spring sees is what limits the speed; the working target is
        // moved to match, and the real one is kept for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Both sides agree when the step has passed the target: rising from 0 to 10, an output of
        // 10.2 gives true on both, and the result is set to 10.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var length = delta.Length();
        // The zero test matters for a negative maxDistance, where the first test fails and the
        // division below would be by zero.
        if (length <= maxDistance || length == 0f) return target;
        return current + delta / length * maxDistance;
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var squared = vector.LengthSquared();
        // Comparing squares spares the root for vectors already short enough; a zero vector also
        // leaves here, before the division.
        if (squared <= maxLength * maxLength) return vector;
        return vector / MathF.Sqrt(squared) * maxLength;
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        var squared = vector.LengthSquared();
        if (squared <= maxLength * maxLength) return vector;
        return vector / MathF.Sqrt(squared) * maxLength;
    }

    /// <summary>The unit vector of <paramref name="vector"/>, or zero for a (nearly) zero vector.</summary>
    public static Vector3 NormalizeSafe(Vector3 vector)
    {
        var length = vector.Length();
        // The cutoff avoids dividing by a length so small that the direction would be mostly
        // rounding noise.
        return length > 1e-5f ? vector / length : Vector3.Zero;
    }

    public static Vector2 NormalizeSafe(Vector2 vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vector2.Zero;
    }

    /// <summary>Vector projected on the ground plane (y = 0).</summary>
    public static Vector3 Flat(Vector3 vector) => new(vector.X, 0f, vector.Z);

    /// <summary>Angle in degrees between two vectors, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors slightly past 1, for which Acos returns
        // NaN.
        var dot = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = Angle(from, to);
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // The sign is 0 for parallel or opposite vectors; using 1 then keeps 180 from collapsing
        // to 0. About +Y, turning from +Z to +X gives 90 and the reverse -90.
        return unsigned * (sign == 0 ? 1 : sign);
    }
}
