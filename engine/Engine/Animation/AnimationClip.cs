namespace Engine.Animation;

/// <summary>A named animation of a given length; the looks themselves are procedural and read the animator's state.</summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name, float length = 1f, bool isLooping = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be positive.");
        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool IsLooping { get; }
}
