/*
 * Carries one ray query's result; body and transform are looked up through the collider when read.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}
