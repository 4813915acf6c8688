using System.Globalization;
using Core.Conditions;
using Core.Mutables;
using Core.Stats;
using Core.Trade;
using Game.Entities;

namespace Game.Quests;

/// <summary>
/// One goal of a quest thread: a stat of an entity that must meet a relation to a goal. A relative quest counts from
/// the stat's value when it was taken (collect 50 coins), an absolute one compares the value itself (own 3 heaps).
/// Its saved state is made when the quest is taken ("activated"); while taken, every change of the stat is tested and
/// the goal reached completes the quest. Phases only move forward one step at a time, except when forced at construction.
/// </summary>
public sealed class Quest : IDisposable
{
    private readonly Lazy<QuestState> state;
    private readonly Relation relation;
    private readonly bool isAbsolute;
    private readonly double goal;
    private readonly Mutable<QuestPhase> phase;
    private readonly Action<double> updateValue;
    private double absoluteGoal;
    private bool listening;

    public Quest(int index, Lazy<QuestState> state, Entity statOwner, IStat stat, Relation? relation, double goal, IWealth? reward, QuestPhase phase)
    {
        Index = index;
        this.state = state ?? throw new ArgumentNullException(nameof(state));
        StatOwner = statOwner ?? throw new ArgumentNullException(nameof(statOwner));
        Stat = stat ?? throw new ArgumentNullException(nameof(stat));
        this.relation = relation ?? (goal > 0d ? Relation.GreaterOrEqual : Relation.LessOrEqual);
        isAbsolute = relation.HasValue;
        this.goal = goal;
        Reward = reward;
        updateValue = UpdateValue;
        this.phase = new Mutable<QuestPhase>(phase);
        SetPhase(phase, force: true);
    }

    /// <summary>The quest's place in its thread, from 0.</summary>
    public int Index { get; }

    public Entity StatOwner { get; }

    public IStat Stat { get; }

    public IWealth? Reward { get; }

    public Relation Relation => relation;

    public bool IsAbsolute => isAbsolute;

    public double Goal => goal;

    public IReadOnlyMutable<QuestPhase> Phase => phase;

    /// <summary>Whether the quest's saved state exists (it was taken, now or before a restart).</summary>
    public bool IsActivated => state.IsValueCreated;

    /// <summary>The stat's value when the quest was taken; 0 before.</summary>
    public double InitialStatValue => IsActivated ? state.Value.InitialStatValue : 0d;

    /// <summary>How far the stat still is from the goal.</summary>
    public double Remaining => IsActivated ? absoluteGoal - Stat.Value : isAbsolute ? goal - Stat.Value : goal;

    /// <summary>How much the stat moved since the quest was taken.</summary>
    public double RelativeStatValue => IsActivated ? Stat.Value - InitialStatValue : 0d;

    /// <summary>The goal counted from the value at taking.</summary>
    public double RelativeGoal => IsActivated && isAbsolute ? absoluteGoal - InitialStatValue : goal;

    /// <summary>The stat value that reaches the goal.</summary>
    public double AbsoluteGoal => IsActivated && !isAbsolute ? absoluteGoal : goal;

    /// <summary>0 before the quest is taken, the share of the way while it runs (not clamped), 1 once completed.</summary>
    public float Progress => phase.Value switch
    {
        QuestPhase.Active => (float)((Stat.Value - InitialStatValue) / (absoluteGoal - InitialStatValue)),
        QuestPhase.Completed or QuestPhase.Archived => 1f,
        _ => 0f,
    };

    /// <summary>
    /// Moves the quest to <paramref name="newPhase"/>: without <paramref name="force"/> only the next phase is taken.
    /// Taking the quest stores the stat's value (once) and fixes the goal's value; while taken, the stat is watched.
    /// </summary>
    public void SetPhase(QuestPhase newPhase, bool force)
    {
        if (!force && newPhase != phase.Value + 1) return;
        if (newPhase != QuestPhase.Active)
        {
            phase.Value = newPhase;
            StopListening();
            return;
        }
        // the goal is fixed before the phase is announced, so that its listeners see the taken quest's numbers
        if (!state.IsValueCreated) state.Value.InitialStatValue = Stat.Value;
        absoluteGoal = isAbsolute ? goal : state.Value.InitialStatValue + goal;
        phase.Value = newPhase;
        if (listening || phase.Value != QuestPhase.Active) return;
        listening = true;
        Stat.Listen(updateValue);
        UpdateValue(Stat.Value);
    }

    /// <summary>The stat listener while the quest is taken: a value that meets the goal completes it.</summary>
    public void UpdateValue(double statValue)
    {
        if (relation.Match(statValue, absoluteGoal)) SetPhase(QuestPhase.Completed, force: false);
    }

    /// <summary>The localization keys of the quest's description, most particular first.</summary>
    public IEnumerable<string> EnumerateLocalizationIds()
    {
        var sign = relation.ToSignString();
        yield return string.Format(CultureInfo.InvariantCulture, "Quest_{0}_{1}_{2:G0}", Stat.Id, sign, goal);
        yield return "Quest_" + Stat.Id + "_" + sign;
        yield return "Quest_" + Stat.Id + "_" + (isAbsolute ? "Absolute" : "Relative");
        yield return "Quest_" + Stat.Id;
        yield return "Quest_Unknown";
    }

    public void Dispose() => StopListening();

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        Stat.Forget(updateValue);
    }

    public override string ToString() => $"Quest {Index} ({Stat.Id} {relation.ToSignString()} {goal}, {phase.Value})";
}
