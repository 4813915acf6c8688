using Core.PropertyTree;
using Core.Stats;
using Engine.Injection;
using Engine.Logging;

namespace Game.Entities;

/// <summary>
/// A behaviour of an entity of type <typeparamref name="TEntity"/>: it finds its entity among its object's ancestors,
/// its configuration under the entity's id and its own id (either order), requires the entity stats it needs and
/// logs with the entity's path.
/// </summary>
public abstract class EntityBehaviour<TEntity> : EntityBehaviourBase where TEntity : Entity
{
    private const string MissingEntityFormat = "{0}: '{1}' is missing";
    private const string ErrorFormat = "{0}#{1}@{2}: {3}";
    private const string ExceptionFormat = "{0}@{1}: While {2} exception {3} occurred:";

    protected TEntity? entity;
    protected IPropertyTree? config;
    private string? behaviourId;

    public TEntity? Entity => entity;

    public override IPropertyTree? Config => config;

    /// <summary>The id of the behaviour's configuration node: the class name by default.</summary>
    public virtual string BehaviourId => behaviourId ??= GetType().Name;

    /// <summary>How strictly the behaviour needs its configuration.</summary>
    public abstract Severity ConfigSeverity { get; }

    protected override void Awake()
    {
        if (LocateEntity()) return;
        Log.ErrorFormat(MissingEntityFormat, GetType().Name, typeof(TEntity).Name);
        Enabled = false;
    }

    /// <summary>Keeps an entity already found; otherwise takes the nearest <typeparamref name="TEntity"/> on this object or above (inactive ones too).</summary>
    protected bool LocateEntity()
    {
        if (entity != null) return true;
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!t.SceneObject.TryGetComponent<TEntity>(out var found) || found.IsDestroyed) continue;
            entity = found;
            return true;
        }
        return false;
    }

    [Inject]
    public void Inject(IPropertyTree rootConfig)
    {
        if (ConfigSeverity == Severity.None) return;
        if (LocateEntity() && LocateConfig(rootConfig, out var located)) config = located;
        else if (ConfigSeverity == Severity.Required) LogError("Required config is missing");
    }

    /// <summary>The node ENTITY/BEHAVIOUR of the root tree, or else BEHAVIOUR/ENTITY.</summary>
    protected virtual bool LocateConfig(IPropertyTree rootConfig, out IPropertyTree located)
    {
        located = null!;
        if (entity is null) return false;
        return (rootConfig.Has(entity.Id, out var byEntity) && byEntity.Has(BehaviourId, out located))
            || (rootConfig.Has(BehaviourId, out var byBehaviour) && byBehaviour.Has(entity.Id, out located));
    }

    /// <summary>
    /// The stat <paramref name="statId"/> of the entity's own stats, created when absent; a default replaces a value of
    /// exactly 0, and a persistent stat then takes its saved value.
    /// </summary>
    public IStat RequireStat(string statId, double? defaultValue = null, bool persistent = false)
    {
        if (entity is null) throw new InvalidOperationException($"{GetType().Name} has no {typeof(TEntity).Name} to keep the stat {statId}.");
        var stat = entity.OwnStats.GetOrCreate(statId);
        if (defaultValue is { } value && stat.Value == 0d) stat.Value = value;
        if (persistent) entity.Persist(stat);
        return stat;
    }

    /// <summary>The entity's state (none when none can be found).</summary>
    public IEntityState? RequireState() => entity?.GetState();

    /// <summary>Copies every number (or first element of a number list) of the configuration into the entity stat of the same id.</summary>
    public void RequirePropertiesFromConfig()
    {
        if (config is null || entity is null) return;
        for (var i = 0; i < config.Count; i++)
        {
            var child = config[i];
            if (child.Id is null) continue;
            if (child.Is<double>(out var number)) ((IStatsManager)entity).GetOrCreate(child.Id).Value = number;
            else if (child.Is<IReadOnlyList<double>>(out var list) && list.Count > 0) ((IStatsManager)entity).GetOrCreate(child.Id).Value = list[0];
        }
    }

    public void LogError(string message) =>
        Log.ErrorFormat(ErrorFormat, entity?.Path, entity?.Rank ?? 0, GetType().Name, message);

    public void LogException(string context, Exception exception)
    {
        Log.ErrorFormat(ExceptionFormat, entity?.Path, GetType().Name, context, exception.GetType().Name);
        Log.Exception(exception);
    }
}
