namespace Engine.Physics;

/// <summary>A trigger contact waiting to be reported; the bodies are those the colliders had when it was found.</summary>
internal readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter, Rigidbody? TriggerBody, Rigidbody? OtherBody);
