namespace Game.Entities;

/// <summary>
/// The saved state of one gameplay scene, named after its scene entity's id (saved as Scene-ID): the scene entity's
/// stats and those of every entity below it.
/// </summary>
public sealed class SceneState : EntityState;
