using Engine.Injection;

namespace Game.Entities;

/// <summary>The top of the entity tree for the whole game; its persistent stats are saved in the <see cref="RootState"/>.</summary>
public class RootEntity : Entity
{
    /// <summary>The top of the tree stays on top, even when it is injected before the scene entity below it.</summary>
    protected override bool TakesScopeEntityAsParent => false;

    [Inject]
    public void Inject(RootState rootState) => State = rootState;
}
