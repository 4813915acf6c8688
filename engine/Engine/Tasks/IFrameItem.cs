namespace Engine.Tasks;

/// <summary>A wait that a frame queue polls each time its moment comes.</summary>
internal interface IFrameItem
{
    /// <summary>Checks the wait; returns true to be polled again at the next pass.</summary>
    bool MoveNext();

    /// <summary>Ends the wait as cancelled because its runtime stops.</summary>
    void Abort();
}
