namespace Core.Analytics;

/// <summary>A number argument of an authored event.</summary>
[Serializable]
public sealed class DoubleArgument
{
    public string key = "";
    public double value;
}
