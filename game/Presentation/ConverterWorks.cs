using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.World;

namespace Game.Presentation;

/// <summary>
/// Shows a converter at work: while a conversion runs its rotor spins up, its body throbs and its lamp glows; idle,
/// the rotor winds down and the lamp goes dark.
/// </summary>
public sealed class ConverterWorks : Behaviour
{
    [Authored] public CargoConverter? converter;
    [Authored] public Transform? rotor;
    [Authored] public Transform? body;
    [Authored] public Renderer? lamp;
    [Authored] public float workingDegreesPerSecond = 540f;

    private float speed;
    private float phase;
    private Vector3 bodyScale = Vector3.One;

    protected override void Start()
    {
        if (body != null) bodyScale = body.LocalScale;
    }

    protected override void Update()
    {
        if (converter == null) return;
        var working = converter.ConversionsRunning > 0;
        var dt = Time.DeltaTime;
        var target = working ? workingDegreesPerSecond : 0f;
        speed += (target - speed) * MathF.Min(dt * 3f, 1f);
        if (rotor != null && speed > 0.5f) rotor.LocalRotation *= Rotation.Euler(0f, speed * dt, 0f);
        if (body != null)
        {
            phase = working ? phase + dt * 14f : 0f;
            var throb = working ? MathF.Sin(phase) * 0.035f : 0f;
            body.LocalScale = new Vector3(bodyScale.X * (1f - throb), bodyScale.Y * (1f + throb), bodyScale.Z * (1f - throb));
        }
        if (lamp != null) lamp.Material.SetFloat(KnownProperties.Emission, working ? 0.6f + 0.4f * MathF.Sin(phase * 0.5f) : 0f);
    }
}
