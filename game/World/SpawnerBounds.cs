using Engine.Scenes;

namespace Game.World;

/// <summary>Marks the collider that bounds a spawner's area.</summary>
public sealed class SpawnerBounds : Component;
