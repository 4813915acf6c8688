namespace Core.Analytics;

/// <summary>A text argument of an authored event.</summary>
[Serializable]
public sealed class StringArgument
{
    public string key = "";
    public string value = "";
}
