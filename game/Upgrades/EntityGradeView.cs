using System.Runtime.CompilerServices;
using Core.Mutables;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Upgrades;

/// <summary>
/// Shows the parts of an entity that its own level calls for: at once when the scene starts, animated when the level
/// changes (a heap's body pops in when it is bought, its purchase pad goes). An entity without a grade is owned.
/// </summary>
public sealed class EntityGradeView : Behaviour
{
    [Authored] public EntityGradeViewInfo[] views = [];

    private GradableEntityBehaviour? gradableEntityBehaviour;
    private Core.Stats.IStat? listened;

    protected override void Start()
    {
        gradableEntityBehaviour = GetComponent<GradableEntityBehaviour>();
        if (gradableEntityBehaviour is null)
        {
            for (var i = 0; i < views.Length; i++) views[i]?.Apply(1);
            return;
        }
        EnableNextFrameAsync(DestroyCancellationToken).Forget();
    }

    // the grade is made in the behaviour's first frame
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask EnableNextFrameAsync(CancellationToken token)
    {
        try { await FrameTasks.NextFrame(token); }
        catch (OperationCanceledException) { return; }
        if (IsActiveAndEnabled) OnEnable();
    }

    protected override void OnEnable()
    {
        if (listened != null || gradableEntityBehaviour?.SelfGrade is not { } grade) return;
        listened = grade.LevelStat;
        listened.Listen(UpdateLevel);
        for (var i = 0; i < views.Length; i++) views[i]?.Apply(grade.Level);
    }

    protected override void OnDisable()
    {
        listened?.Forget(UpdateLevel);
        listened = null;
    }

    public void UpdateLevel(double levelStatValue)
    {
        var level = double.IsNaN(levelStatValue) ? 0 : (int)Math.Clamp(levelStatValue, int.MinValue, int.MaxValue);
        for (var i = 0; i < views.Length; i++) views[i]?.ApplyAnimated(level);
    }
}
