namespace Engine.Tweening;

/// <summary>
/// A safe reference to one tween: once that tween has ended (and its pooled object was reused) the handle
/// answers inactive and its operations do nothing. Keep handles in fields instead of tweens.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int version;

    internal TweenHandle(Tween tween, int version)
    {
        this.tween = tween;
        this.version = version;
    }

    private Tween? Live => tween != null && tween.Version == version ? tween : null;

    /// <summary>The tween while it is the one this handle was made for; null after it was recycled.</summary>
    public Tween? Tween => Live;

    public bool IsActive => Live?.IsActive ?? false;

    public bool IsPlaying => Live?.IsPlaying ?? false;

    public void Kill(bool complete = false) => Live?.Kill(complete);

    public void Complete() => Live?.Complete();

    public void Pause() => Live?.Pause();

    public void Play() => Live?.Play();

    /// <summary>See <see cref="Tweening.Tween.WaitForCompletionAsync"/>; false at once when the tween is gone.</summary>
    public ValueTask<bool> WaitForCompletionAsync(CancellationToken cancellationToken = default) =>
        tween is null ? new ValueTask<bool>(false) : tween.WaitForCompletionAsync(version, cancellationToken);

    public static implicit operator TweenHandle(Tween? tween) => tween is null ? default : tween.Handle;

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && version == other.version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(tween, version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
