using System.Runtime.CompilerServices;
using Core.Disposables;
using Engine.Injection;
using Engine.Localization;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.World;

/// <summary>
/// Keeps the gate of its object locked while the player's level is below <see cref="requireLevel"/>, and writes the
/// required level into the gate's hint (the integer variable "0" of its text).
/// </summary>
public sealed class GatesLockByPlayerLevel : Behaviour
{
    public const string LevelVariable = "0";

    [Authored] public int requireLevel = 1;
    [Authored] public LocalizedTextBinding? hintLabel;

    private PlayerLevel? playerLevel;
    private Gates? gates;

    public Gates? Gates => gates;

    [Inject]
    public void Inject(PlayerLevel level) => playerLevel = level;

    protected override void Start() => BindAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask BindAsync(CancellationToken token)
    {
        try { await FrameTasks.NextFrame(token); }
        catch (OperationCanceledException) { return; }
        gates = GetComponent<Gates>();
        if (gates is null)
        {
            Engine.Logging.Log.ErrorFormat("{0}: GatesLockByPlayerLevel needs Gates on the same object", SceneObject.Name);
            return;
        }
        if (playerLevel?.Level is { } level) level.ListenNow(UpdateGates, this);
        else Engine.Logging.Log.ErrorFormat("{0}: GatesLockByPlayerLevel has no player level to follow", SceneObject.Name);
        ShowHint(hintLabel);
    }

    /// <summary>Makes <paramref name="label"/> the gate's hint and writes the required level into it.</summary>
    public void ShowHint(LocalizedTextBinding? label)
    {
        hintLabel = label;
        if (hintLabel != null && hintLabel.StringReference.TryGetVariable<IntVariable>(LevelVariable, out var variable))
            variable.Value = requireLevel;
    }

    /// <summary>Locks the gate while <paramref name="level"/> is below the required level.</summary>
    public void UpdateGates(double level) => gates?.SetLocked(level < requireLevel);
}
