namespace Engine.Tweening;

/// <summary>How a plain value tween reads and writes its value.</summary>
internal enum ValueForm
{
    /// <summary>A getter and a setter without arguments.</summary>
    Accessor,
    /// <summary>A start value given up front and a callback receiving every value.</summary>
    Callback,
    /// <summary>A getter and a setter that take the target object.</summary>
    Target,
}
