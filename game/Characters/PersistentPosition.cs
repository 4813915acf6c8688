/*
 * Start hands the current local x and z to the two stats, moves the object to the values they
 * hold, and each FixedUpdate then copies its position back into them.
 */
using System.Numerics;
using Core.Stats;
using Engine.Navigation;
using Game.Entities;

namespace Game.Characters;

/// <summary>Saves the object's local x and z in the persistent entity stats "PosX" and "PosZ", and puts it back there at start.</summary>
public sealed class PersistentPosition : EntityBehaviour
{
    public const string IdPosX = "PosX";
    public const string IdPosZ = "PosZ";

    public IStat? PosX { get; private set; }
    public IStat? PosZ { get; private set; }

    public override Severity ConfigSeverity => Severity.None;

    protected override void Start()
    {
        var local = Transform.LocalPosition;
        PosX = RequireStat(IdPosX, local.X, persistent: true);
        PosZ = RequireStat(IdPosZ, local.Z, persistent: true);
        var agent = GetComponent<NavMeshAgent>();
        var agentWasEnabled = agent is { Enabled: true };
        // The agent is off while the position is set, so it doesn't steer the transform during the
        // jump; y keeps its current value.
        if (agentWasEnabled) agent!.Enabled = false;
        Transform.LocalPosition = new Vector3((float)PosX.Value, Transform.LocalPosition.Y, (float)PosZ.Value);
        if (agent != null) agent.Enabled = true;
    }

    protected override void FixedUpdate()
    {
        // Both stats are null until Start has fetched them, and nothing is written before that.
        if (PosX is null || PosZ is null) return;
        var local = Transform.LocalPosition;
        PosX.Value = local.X;
        PosZ.Value = local.Z;
    }
}
