using Engine.Scenes;

namespace Game.World;

/// <summary>Marks the place of the world's swarms; it has no behaviour of its own.</summary>
public sealed class WorldSwarmsSpawner : Component;
