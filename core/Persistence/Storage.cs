using Core.Mutables;
using Engine.Logging;
using Engine.Tasks;

namespace Core.Persistence;

/// <summary>
/// Loads a snapshot once, then keeps saving the states dirty for its <see cref="Index"/> every
/// <see cref="SaveInterval"/>, until its token is cancelled.
/// </summary>
public abstract class Storage
{
    /// <summary>Position of the storage's configuration in the configuration list; also its dirty bit (0 to 7).</summary>
    public int Index { get; set; }

    /// <summary>The serializer shared by all storages.</summary>
    public Serializer Serializer { get; set; } = null!;

    /// <summary>Empty until the storage has loaded.</summary>
    public Mutable<Snapshot?> Snapshot { get; } = new();

    public abstract TimeSpan SaveInterval { get; }

    public abstract ValueTask<Snapshot> LoadAsync(CancellationToken cancellationToken);

    /// <summary>Saves the states of <paramref name="snapshot"/> that are dirty for this storage.</summary>
    public abstract ValueTask SaveAsync(Snapshot snapshot, CancellationToken cancellationToken);

    /// <summary>
    /// Loads, then loops until cancelled: waits the save interval in unscaled time, waits for the end of a frame in
    /// which some state is dirty for this storage, and saves. Cancellation ends the loop normally; any other
    /// exception ends it and faults the task.
    /// </summary>
    public async Task RunAsync(CancellationToken cancellationToken)
    {
        try
        {
            var snapshot = await LoadAsync(cancellationToken);
            Snapshot.Value = snapshot;
            var interval = SaveInterval;
            while (!cancellationToken.IsCancellationRequested)
            {
                if (interval > TimeSpan.Zero) await FrameTasks.Delay(interval, ignoreTimeScale: true, token: cancellationToken);
                // without an interval every cycle waits for a frame end, so a save that keeps failing cannot spin
                else await FrameTasks.EndOfFrame(cancellationToken);
                if (!snapshot.IsDirty(Index))
                    await FrameTasks.WaitUntil((snapshot, Index), static s => s.snapshot.IsDirty(s.Index), FrameMoment.EndOfFrame, cancellationToken);
                await SaveAsync(snapshot, cancellationToken);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // said at once: the other storages keep the service's start running until the end of the run
            Log.Exception(e, $"Storage {Index} ({GetType().Name}) stopped");
            throw;
        }
    }
}
