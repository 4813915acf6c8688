namespace Game.Entities;

/// <summary>A behaviour of a plain <see cref="Entities.Entity"/>: the base of almost every gameplay behaviour.</summary>
public abstract class EntityBehaviour : EntityBehaviour<Entity>;
