namespace Engine.UI;

/// <summary>Where content sits in a rectangle: the index modulo 3 is left/centre/right, divided by 3 upper/middle/lower.</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
