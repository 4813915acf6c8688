namespace Engine.Tweening;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on either side.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    /// <summary>Slope arriving at the key (value per unit of time); infinite makes the segment before it step.</summary>
    public float InTangent;
    /// <summary>Slope leaving the key; infinite holds the key's value until the next key.</summary>
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}; {InTangent}, {OutTangent})";
}
