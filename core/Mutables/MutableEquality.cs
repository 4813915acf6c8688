using System.Numerics;
using System.Runtime.CompilerServices;

namespace Core.Mutables;

/// <summary>
/// The equality test of observable values: the type's own equality, except that vectors compare component by
/// component numerically, so a vector holding NaN never equals anything.
/// </summary>
public static class MutableEquality
{
    // the type tests fold away for each value type; inlined, only its own comparison remains in the setter
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AreEqual<T>(T current, T next)
    {
        if (typeof(T) == typeof(Vector2)) return Unsafe.As<T, Vector2>(ref current) == Unsafe.As<T, Vector2>(ref next);
        if (typeof(T) == typeof(Vector3)) return Unsafe.As<T, Vector3>(ref current) == Unsafe.As<T, Vector3>(ref next);
        if (typeof(T) == typeof(Vector4)) return Unsafe.As<T, Vector4>(ref current) == Unsafe.As<T, Vector4>(ref next);
        if (typeof(T) == typeof(Quaternion)) return Unsafe.As<T, Quaternion>(ref current) == Unsafe.As<T, Quaternion>(ref next);
        if (!typeof(T).IsValueType)
        {
            if (ReferenceEquals(current, next)) return true;
            if (current is null || next is null) return false;
        }
        return EqualityComparer<T>.Default.Equals(current, next);
    }
}
