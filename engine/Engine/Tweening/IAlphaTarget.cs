namespace Engine.Tweening;

/// <summary>Something with an opacity that tweens can fade (alpha groups, images, labels).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
