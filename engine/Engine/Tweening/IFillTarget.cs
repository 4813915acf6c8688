namespace Engine.Tweening;

/// <summary>Something with a fill amount in 0..1 that tweens can change (filled images).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
