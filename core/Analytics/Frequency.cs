namespace Core.Analytics;

/// <summary>How often an event happens: rare events may go to every service, frequent ones to Firebase only.</summary>
public enum Frequency : byte
{
    Sparse = 0,
    Rapid = 1,
}
