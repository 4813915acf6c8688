namespace Game.Entities;

/// <summary>The saved stats of the root entity, the top of the entity tree for the whole game (saved as Root).</summary>
public sealed class RootState : EntityState;
