namespace Game.Customers;

/// <summary>Where a customer is in its visit.</summary>
public enum CustomerPhase : byte
{
    /// <summary>Not yet on its way.</summary>
    None,
    /// <summary>Walking to its place in the queue or waiting there.</summary>
    Queueing,
    /// <summary>At the heap (at an action place, or by the heap when none was free) until it fills again.</summary>
    Acting,
    /// <summary>Leaving its payment at the heap's stacks.</summary>
    Paying,
    /// <summary>Walking back to where it appeared.</summary>
    Leaving,
    /// <summary>Gone, or going.</summary>
    Vanished,
}
