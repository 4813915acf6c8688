/*
 * Carries one value from a start to an end and writes it to a target at each step. Setup picks the
 * kind, access form and target, and the other setters store ends, jump or shake parameters.
 * Startup then reads start values from the live target, resolves a relative end and builds the
 * shake path. ApplyPosition turns a loop and position into eased progress, computes the value with
 * helpers such as Lerp, Spin or ShakeOffset, and writes it out. The kind decides which shared
 * fields hold meaning, so Startup and ApplyPosition must agree on it. Reset returns the object to
 * an empty tween.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// A tween of one value: a transform's position, rotation or scale, a jump, a shake, an alpha, a colour, a fill
/// amount or a plain value. Created by the extension methods of <see cref="TransformTweens"/> and
/// <see cref="TargetTweens"/> and by <see cref="Tween.To(Func{float}, Action{float}, float, float)"/> and
/// <see cref="Tween.Value(float, float, float, Action{float})"/>.
/// </summary>
public sealed class Tweener : Tween
{
    internal TweenKind Kind;
    private ValueForm form;
    /// <summary>
    /// The object that is read and written; TargetObject starts out the same but SetTarget can
    /// replace it without changing this one.
    /// </summary>
    private object? subject;
    private Transform? transform;
    private Delegate? getter;
    private Delegate? setter;
    /// <summary>
    /// Consumed in Startup, where the end is shifted by the start.
    /// </summary>
    internal bool Relative;

    // start and end values; vectors, colours and floats use the Vector4 slots
    private Vector4 start;
    /// <summary>
    /// For RotateBy and LocalRotateBy this holds the Euler angles to add, not a final value.
    /// </summary>
    private Vector4 end;
    private double startDouble;
    private double endDouble;
    private Quaternion startRotation;
    private Quaternion endRotation;
    /// <summary>
    /// Spin adds the turned angles to this, so the turn is counted from the starting orientation.
    /// </summary>
    private Vector3 startEuler;

    // jumps
    private float jumpHeight;
    private int jumpCount;

    // shakes
    private Vector3 shakeStrength;
    private int vibrato;
    private float randomness;
    private bool fadeOut;
    /// <summary>
    /// Offsets at the segment borders. The array may be longer than needed; entries past index
    /// shakeSegments are stale and not read.
    /// </summary>
    private Vector3[] shakePoints = [];
    private int shakeSegments;

    internal Tweener()
    {
    }

    /// <summary>
    /// The delegates must have the exact types that the kind and form cast to in Startup,
    /// ReadValue, WriteValue and WriteDouble, or the cast throws when the tween runs. Kinds that
    /// move, turn or scale need a Transform as the subject, because the field stays null for
    /// anything else.
    /// </summary>
    internal void Setup(TweenKind kind, ValueForm valueForm, object? subjectObject, Delegate? get, Delegate? set)
    {
        Kind = kind;
        form = valueForm;
        subject = subjectObject;
        transform = subjectObject as Transform;
        getter = get;
        setter = set;
        TargetObject = subjectObject;
    }

    internal void SetEnds(Vector4 from, Vector4 to)
    {
        start = from;
        end = to;
    }

    internal void SetDoubles(double from, double to)
    {
        startDouble = from;
        endDouble = to;
    }

    /// <summary>
    /// Normalized because Turn passes it to Slerp, which expects unit quaternions, and writes it
    /// unchanged at progress 1.
    /// </summary>
    internal void SetRotationEnd(Quaternion to) => endRotation = Quaternion.Normalize(to);

    internal void SetJump(float height, int jumps)
    {
        jumpHeight = height;
        jumpCount = jumps;
    }

    internal void SetShake(Vector3 strength, int shakeVibrato, float shakeRandomness, bool shakeFadeOut)
    {
        shakeStrength = strength;
        vibrato = shakeVibrato;
        randomness = shakeRandomness;
        fadeOut = shakeFadeOut;
    }

    /// <summary>
    /// Either object counts: the subject is the one written to, while TargetObject may be a
    /// different owner set through SetTarget.
    /// </summary>
    internal override bool IsTargetLost =>
        subject is EngineObject { IsDestroyed: true } || TargetObject is EngineObject { IsDestroyed: true };

    /// <summary>
    /// Reads the start at this moment rather than at creation, so a tween begins from wherever its
    /// target is by then. It must run before ApplyPosition and once per setup, since a relative end
    /// is changed in place and a second run would add the start again.
    /// </summary>
    private protected override void Startup()
    {
        if (subject is EngineObject { IsDestroyed: true }) return;
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                start = new Vector4(transform!.Position, 0f);
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
            case TweenKind.ShakePosition:
                start = new Vector4(transform!.LocalPosition, 0f);
                break;
            case TweenKind.Rotate:
                startRotation = transform!.Rotation;
                break;
            case TweenKind.LocalRotate:
                startRotation = transform!.LocalRotation;
                break;
            case TweenKind.RotateBy:
                startRotation = transform!.Rotation;
                startEuler = Rotation.ToEuler(startRotation);
                break;
            case TweenKind.LocalRotateBy:
                startRotation = transform!.LocalRotation;
                startEuler = Rotation.ToEuler(startRotation);
                break;
            case TweenKind.Scale:
                start = new Vector4(transform!.LocalScale, 0f);
                break;
            case TweenKind.ShakeValue:
                start = new Vector4(((Func<object, Vector3>)getter!)(subject!), 0f);
                break;
            case TweenKind.Alpha:
                // Single numbers live in X, the one slot Scalar reads back.
                start.X = ((IAlphaTarget)subject!).Alpha;
                break;
            case TweenKind.ColorTarget:
                start = ((IColorTarget)subject!).Color.ToVector4();
                break;
            case TweenKind.ColorAlpha:
                start.X = ((IColorTarget)subject!).Color.A;
                break;
            case TweenKind.Fill:
                start.X = ((IFillTarget)subject!).FillAmount;
                break;
            case TweenKind.Float:
            case TweenKind.Vector2:
            case TweenKind.Vector3:
            case TweenKind.Color:
                // A callback has no getter, so its start stays as SetEnds stored it.
                if (form != ValueForm.Callback) start = ReadValue();
                break;
            case TweenKind.Double:
                if (form == ValueForm.Accessor) startDouble = ((Func<double>)getter!)();
                if (Relative) endDouble += startDouble;
                // Doubles keep their own fields, so the Vector4 step below does not concern them.
                return;
        }
        // With start 2 and end 3 the tween runs to 5. Rotate and LocalRotate are unaffected,
        // because Turn reads endRotation and not this field.
        if (Relative) end += start;
        if (Kind is TweenKind.ShakePosition or TweenKind.ShakeValue) BuildShake();
    }

    private Vector4 ReadValue()
    {
        if (form == ValueForm.Accessor)
        {
            return Kind switch
            {
                TweenKind.Float => new Vector4(((Func<float>)getter!)(), 0, 0, 0),
                TweenKind.Vector2 => new Vector4(((Func<Vector2>)getter!)(), 0, 0),
                TweenKind.Vector3 => new Vector4(((Func<Vector3>)getter!)(), 0),
                _ => ((Func<Color>)getter!)().ToVector4(),
            };
        }
        return Kind switch
        {
            TweenKind.Float => new Vector4(((Func<object, float>)getter!)(subject!), 0, 0, 0),
            TweenKind.Vector2 => new Vector4(((Func<object, Vector2>)getter!)(subject!), 0, 0),
            TweenKind.Vector3 => new Vector4(((Func<object, Vector3>)getter!)(subject!), 0),
            _ => ((Func<object, Color>)getter!)(subject!).ToVector4(),
        };
    }

    internal override void ApplyPosition(int loop, float position)
    {
        if (subject is EngineObject { IsDestroyed: true }) return;
        // An ease may overshoot, so this can leave the range 0 to 1; Lerp then extrapolates, while
        // ShakeOffset gives no offset.
        var e = EasedProgress(loop, position);
        // incremental loops add the whole change once per finished loop
        var steps = Looping == LoopType.Incremental ? loop : 0;
        switch (Kind)
        {
            case TweenKind.Empty:
                return;
            case TweenKind.Move:
                transform!.Position = Vector(e, steps);
                return;
            case TweenKind.LocalMove:
                transform!.LocalPosition = Vector(e, steps);
                return;
            case TweenKind.Jump:
                transform!.Position = Vector(e, steps) + new Vector3(0f, Hop(e), 0f);
                return;
            case TweenKind.LocalJump:
                transform!.LocalPosition = Vector(e, steps) + new Vector3(0f, Hop(e), 0f);
                return;
            case TweenKind.Rotate:
                // Turn takes no steps, so incremental loops repeat the same turn here; RotateBy
                // keeps accumulating.
                transform!.Rotation = Turn(e);
                return;
            case TweenKind.LocalRotate:
                transform!.LocalRotation = Turn(e);
                return;
            case TweenKind.RotateBy:
                transform!.Rotation = Spin(e, steps);
                return;
            case TweenKind.LocalRotateBy:
                transform!.LocalRotation = Spin(e, steps);
                return;
            case TweenKind.Scale:
                transform!.LocalScale = Vector(e, steps);
                return;
            case TweenKind.ShakePosition:
                transform!.LocalPosition = new Vector3(start.X, start.Y, start.Z) + ShakeOffset(e);
                return;
            case TweenKind.ShakeValue:
                ((Action<object, Vector3>)setter!)(subject!, new Vector3(start.X, start.Y, start.Z) + ShakeOffset(e));
                return;
            case TweenKind.Alpha:
                ((IAlphaTarget)subject!).Alpha = Scalar(e, steps);
                return;
            case TweenKind.ColorTarget:
                ((IColorTarget)subject!).Color = ToColor(Lerp(start, end, e, steps));
                return;
            case TweenKind.ColorAlpha:
            {
                var target = (IColorTarget)subject!;
                // Takes the current colour each time and replaces its alpha, so red, green and
                // blue changes made elsewhere during the tween survive.
                target.Color = target.Color.WithAlpha(Scalar(e, steps));
                return;
            }
            case TweenKind.Fill:
                ((IFillTarget)subject!).FillAmount = Scalar(e, steps);
                return;
            case TweenKind.Double:
                WriteDouble(e, steps);
                return;
            default:
                WriteValue(Lerp(start, end, e, steps));
                return;
        }
    }

    private void WriteValue(Vector4 value)
    {
        switch (form)
        {
            case ValueForm.Target:
                switch (Kind)
                {
                    case TweenKind.Float: ((Action<object, float>)setter!)(subject!, value.X); return;
                    case TweenKind.Vector2: ((Action<object, Vector2>)setter!)(subject!, new Vector2(value.X, value.Y)); return;
                    case TweenKind.Vector3: ((Action<object, Vector3>)setter!)(subject!, new Vector3(value.X, value.Y, value.Z)); return;
                    default: ((Action<object, Color>)setter!)(subject!, ToColor(value)); return;
                }
            // Accessor and Callback share this branch, as both have a setter that takes the value
            // alone.
            default:
                switch (Kind)
                {
                    case TweenKind.Float: ((Action<float>)setter!)(value.X); return;
                    case TweenKind.Vector2: ((Action<Vector2>)setter!)(new Vector2(value.X, value.Y)); return;
                    case TweenKind.Vector3: ((Action<Vector3>)setter!)(new Vector3(value.X, value.Y, value.Z)); return;
                    default: ((Action<Color>)setter!)(ToColor(value)); return;
                }
        }
    }

    private void WriteDouble(float e, int steps)
    {
        var change = endDouble - startDouble;
        // The ends are returned as stored, since start + change * 1 can miss the end by a rounding
        // error.
        double value = e == 1f && steps == 0 ? endDouble : e == 0f && steps == 0 ? startDouble : startDouble + change * (e + steps);
        ((Action<double>)setter!)(value);
    }

    /// <summary>Start to end by <paramref name="e"/>, exact at both ends, plus the change once per incremental loop.</summary>
    private static Vector4 Lerp(Vector4 a, Vector4 b, float e, int steps)
    {
        if (steps == 0)
        {
            if (e == 1f) return b;
            if (e == 0f) return a;
        }
        // With a = 2, b = 5, e = 0.5 and two finished loops, this gives 2 + 3 * 2.5 = 9.5.
        return a + (b - a) * (e + steps);
    }

    private Vector3 Vector(float e, int steps)
    {
        var v = Lerp(start, end, e, steps);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private float Scalar(float e, int steps) => Lerp(start, end, e, steps).X;

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Height above the straight path: one parabola per jump, zero at each landing. With two jumps,
    /// e = 0.25 gives f = 0.5 and the full jumpHeight, and e = 0.5 gives f = 0, back on the path.
    /// </summary>
    private float Hop(float e)
    {
        if (jumpCount <= 0 || jumpHeight == 0f) return 0f;
        var x = e * jumpCount;
        var f = x - MathF.Floor(x);
        return jumpHeight * 4f * f * (1f - f);
    }

    private Quaternion Turn(float e)
    {
        if (e == 1f) return endRotation;
        if (e == 0f) return startRotation;
        // Slerp takes the shorter arc, so turns beyond half a circle need the RotateBy kinds.
        return Quaternion.Slerp(startRotation, endRotation, e);
    }

    /// <summary>
    /// Interpolates angles instead of quaternions, so a delta of several full turns is really spun
    /// through and incremental loops carry on from the last one.
    /// </summary>
    private Quaternion Spin(float e, int steps)
    {
        // Avoids a round trip through Euler angles, so the first value is exactly the rotation
        // that was read.
        if (e == 0f && steps == 0) return startRotation;
        var delta = new Vector3(end.X, end.Y, end.Z);
        return Rotation.Euler(startEuler + delta * (e + steps));
    }

    /// <summary>
    /// Lays out a zigzag of offsets that begins and ends at zero, so the target returns to its
    /// start value. It needs the final duration, which sets the number of segments.
    /// </summary>
    private void BuildShake()
    {
        // Vibrato counts segments per second: 10 over 0.5 seconds gives 5 segments and 6 points.
        // At least 2 are needed to have one point between the two zero ends.
        shakeSegments = Math.Max(2, (int)(vibrato * DurationSeconds));
        if (shakePoints.Length < shakeSegments + 1) shakePoints = new Vector3[shakeSegments + 1];
        var direction = Mathf.NormalizeSafe(shakeStrength);
        // Gives Deviate a direction to turn; with zero strength the offsets below still come out
        // as zero.
        if (direction == Vector3.Zero) direction = Vector3.UnitX;
        direction = Deviate(direction);
        shakePoints[0] = Vector3.Zero;
        for (var k = 1; k < shakeSegments; k++)
        {
            // With 5 segments the factor falls from 0.8 at k = 1 to 0.2 at k = 4.
            var amount = fadeOut ? (float)(shakeSegments - k) / shakeSegments : 1f;
            // Multiplied per component, so an axis with zero strength stays still even when the
            // random turn points along it.
            shakePoints[k] = direction * shakeStrength * amount;
            // Flipping before the random turn sends the next point towards the opposite side,
            // which makes the motion shake.
            direction = Deviate(-direction);
        }
        shakePoints[shakeSegments] = Vector3.Zero;
    }

    /// <summary>Turns a direction by a random angle of at most <see cref="randomness"/> degrees about a random perpendicular axis.</summary>
    private Vector3 Deviate(Vector3 direction)
    {
        if (randomness <= 0f) return direction;
        var random = Manager.NextUnitVector();
        var axis = Vector3.Cross(direction, random);
        // The random vector is almost parallel to the direction, so the cross product gives no
        // usable axis.
        if (axis.LengthSquared() < 1e-8f) return direction;
        // Maps a draw of 0.75 to half the limit: 45 degrees for a randomness of 90.
        var angle = (Manager.NextFloat() * 2f - 1f) * randomness;
        return Vector3.Transform(direction, Rotation.AngleAxis(angle, axis));
    }

    /// <summary>
    /// Blends between neighbouring points: with 5 segments, e = 0.5 gives x = 2.5, halfway from
    /// point 2 to point 3.
    /// </summary>
    private Vector3 ShakeOffset(float e)
    {
        if (e <= 0f || e >= 1f) return Vector3.Zero;
        var x = e * shakeSegments;
        var k = (int)x;
        // Just below 1 the product can round up to shakeSegments, and k + 1 would then pass the
        // last point.
        if (k >= shakeSegments) return Vector3.Zero;
        return Vector3.Lerp(shakePoints[k], shakePoints[k + 1], x - k);
    }

    /// <summary>
    /// Drops the subject and delegates so they are not kept alive, and sets the kind to Empty, for
    /// which ApplyPosition writes nothing. The shakePoints array is kept, and BuildShake uses it
    /// again when it is long enough.
    /// </summary>
    internal override void Reset()
    {
        base.Reset();
        Kind = TweenKind.Empty;
        form = ValueForm.Accessor;
        subject = null;
        transform = null;
        getter = null;
        setter = null;
        Relative = false;
        start = end = default;
        startDouble = endDouble = 0;
        startRotation = endRotation = Quaternion.Identity;
        startEuler = default;
        jumpHeight = 0f;
        jumpCount = 0;
        shakeStrength = default;
        vibrato = 0;
        randomness = 0f;
        fadeOut = false;
        shakeSegments = 0;
    }
}
