using Engine.Injection;

namespace Game.Entities;

/// <summary>The top of the entity tree for the whole game; its persistent stats are saved in the <see cref="RootState"/>.</summary>
public class RootEntity : Entity
{
    [Inject]
    public void Inject(RootState rootState) => State = rootState;
}
