/*
 * Instantiates the template where its object stands when the Transient on that object raises Died.
 * Awake finds the Transient and subscribes, and OnDestroy unsubscribes. Without a template or a
 * Transient the component disables itself and subscribes to nothing.
 */
using System.Numerics;
using Engine.Injection;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Entities;

namespace Game.World;

/// <summary>Leaves an object behind where the object dies, turned by random angles between two authored limits.</summary>
public sealed class SpawnOnDie : EntityBehaviour
{
    [Authored] public SceneObject? template;
    /// <summary>The smallest and the largest Euler angles in degrees, per axis.</summary>
    [Authored] public Vector3[] randomizeAngle = [Vector3.Zero, Vector3.Zero];

    private IResolver? container;
    private Transient? transient;
    /// <summary>
    /// Stays null until Awake subscribes, which tells OnDestroy there is nothing to detach.
    /// </summary>
    private Action? spawn;

    public override Severity ConfigSeverity => Severity.None;

    [Inject]
    public void Inject(IResolver resolver) => container = resolver;

    protected override void Awake()
    {
        base.Awake();
        transient = GetComponent<Transient>();
        if (template is null || transient is null)
        {
            Enabled = false;
            return;
        }
        spawn = Spawn;
        transient.Died += spawn;
    }

    protected override void OnDestroy()
    {
        if (spawn != null && transient is { IsDestroyed: false }) transient.Died -= spawn;
    }

    private void Spawn()
    {
        if (template is null) return;
        var min = randomizeAngle.Length > 0 ? randomizeAngle[0] : Vector3.Zero;
        // A single row serves as both limits and so fixes the angles; an empty array makes both
        // zero.
        var max = randomizeAngle.Length > 1 ? randomizeAngle[1] : min;
        // Seeded by the frame number: objects with equal limits dying in one frame turn alike.
        var angles = XorShift32.AnglesBetween((uint)Time.FrameCount, min, max);
        var rotation = Rotation.Euler(angles.X, angles.Y, angles.Z);
        // A sibling, not a child, so destroying the dying object does not take it along.
        var parent = Transform.Parent;
        if (container != null) container.Instantiate(template, parent, Transform.Position, rotation);
        else SceneObject.Instantiate(template, parent, Transform.Position, rotation);
    }
}
