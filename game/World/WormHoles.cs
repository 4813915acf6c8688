using Engine.Navigation;
using Engine.Scenes;

namespace Game.World;

/// <summary>The worm holes of a zone: navigation links its cockroaches run through when the vacuum catches them.</summary>
public sealed class WormHoles : Component
{
    [Authored] public NavMeshLink[] holes = [];

    public IReadOnlyList<NavMeshLink> Holes => holes;
}
