namespace Engine.Device;

/// <summary>A display's refresh rate as a fraction (59.94 Hz is 60000/1001).</summary>
public readonly record struct RefreshRate(uint Numerator, uint Denominator)
{
    /// <summary>The rate in hertz (0 when the denominator is 0).</summary>
    public double Value => Denominator == 0 ? 0 : (double)Numerator / Denominator;
}
