using Core.Advertisements;
using Core.Disposables;
using Core.Mutables;
using Core.Persistence;
using Core.PropertyTree;
using Engine.Injection;
using Engine.Logging;
using Engine.Tasks;

namespace Game.Scenes;

/// <summary>
/// The scope of the application-wide services. It builds only once the saved snapshot has loaded, and is ready when
/// the snapshot is present, the ads service has initialised and the pending remote tables have been fetched.
/// </summary>
public sealed class GameScope : ScopeBase
{
    private bool isPersistenceReady;
    private bool isAdsReady;
    private bool isRemoteConfigReady;

    public bool IsReady => isPersistenceReady && isAdsReady && isRemoteConfigReady;

    /// <summary>Bit 0: snapshot present; bit 1: ads initialised; bit 2: remote tables fetched (7 is ready).</summary>
    public int ReadyCode => (isPersistenceReady ? 1 : 0) | (isAdsReady ? 2 : 0) | (isRemoteConfigReady ? 4 : 0);

    protected override void Awake()
    {
        // the scope builds itself once the snapshot is there
        AutoBuild = false;
        base.Awake();
    }

    protected override void Start() => WaitForSnapshotAsync(DestroyCancellationToken).Forget();

    private async ValueTask WaitForSnapshotAsync(CancellationToken token)
    {
        var parentScope = Parent;
        if (parentScope?.Container is null)
        {
            Log.Error($"Scope {Name} has no built parent scope to take the persistence service from.");
            return;
        }
        var persistence = parentScope.Container.Resolve<Persistence>();
        try
        {
            while (persistence.Snapshot.Value is null) await persistence.Snapshot.WaitForChange(token);
        }
        catch (OperationCanceledException) { return; }
        isPersistenceReady = true;
        AutoBuild = true;
        Build();
        AutoBuild = false;
    }

    protected override void Configure(ScopeBuilder builder)
    {
        RegisterScopeBase(builder);
        GameInstallers.Install(Installers, builder, 0, static (installer, b, _) => installer.InstallGame(b));
    }

    protected override void Complete(IResolver container)
    {
        if (container.TryResolve<AdvertisementsManager>(out var advertisements))
            advertisements.IsInitialized.ListenNow(initialized => isAdsReady |= initialized, this);
        else Log.Error($"Scope {Name} has no {nameof(AdvertisementsManager)} registered: the game cannot become ready.");

        var waits = new List<ValueTask<bool>>();
        if (container.TryResolve<IPropertyTree>(out var root)) CollectFetches(root, waits, DestroyCancellationToken);
        if (waits.Count == 0) isRemoteConfigReady = true;
        else WaitForFetchesAsync(waits).Forget();
    }

    private async ValueTask WaitForFetchesAsync(List<ValueTask<bool>> waits)
    {
        try
        {
            foreach (var wait in waits) await wait;
        }
        catch (OperationCanceledException) { return; }
        isRemoteConfigReady = true;
    }

    /// <summary>A wait for every remote tree that is fetching, searched through composites' parts and every variant.</summary>
    private static void CollectFetches(IPropertyTree tree, List<ValueTask<bool>> waits, CancellationToken token)
    {
        switch (tree)
        {
            case PropertyTreeRemote remote:
                if (remote.IsFetching.Value) waits.Add(remote.IsFetching.WaitForChange(token));
                break;
            case PropertyTreeComposite composite:
                foreach (var part in composite.RawSub) CollectFetches(part, waits, token);
                break;
            case VaryingPropertyTree varying:
                foreach (var variant in varying.VariantTrees)
                    if (variant != null) CollectFetches(variant, waits, token);
                break;
        }
    }
}
