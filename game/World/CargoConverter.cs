using Engine.Scenes;
using Game.Entities;

namespace Game.World;

/// <summary>The converter at the base, as far as the automatic player reads it (its behaviour comes with the heaps' work).</summary>
public sealed class CargoConverter : EntityBehaviour
{
    [Authored] public float conversionDuration;
    [Authored] public Transform? convertedSource;

    public override Severity ConfigSeverity => Severity.None;
}
