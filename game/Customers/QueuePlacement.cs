using System.Numerics;

namespace Game.Customers;

/// <summary>Where a queue ticket stands and the way it faces, in world space.</summary>
public readonly record struct QueuePlacement(Vector3 Position, Vector3 Forward);
