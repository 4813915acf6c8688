using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// Soap bubbles over something that gets clean: a clean progress (1 dirty … −8 clean) drives "_ShineOffset" of its
/// mesh materials every frame; the bubbles sit at height −progress and play only while the progress lies between −3
/// and 0, that is while the shine sweeps over it. <see cref="SetDirty"/> tweens the progress over 1 ÷
/// <see cref="changeSpeed"/> seconds; with <see cref="dirtyfyDelay"/> above 0, a clean surface gets dirty again after
/// that long.
/// </summary>
public sealed class BubblesController : Behaviour
{
    public const float Dirty = 1f;
    public const float Clean = -8f;

    [Authored] public ParticleEffect? bubbles;
    [Authored] public float changeSpeed = 1f;
    [Authored] public float dirtyfyDelay;

    private MeshRenderer[] meshes = [];
    private float progress = Dirty;
    private CancellationTokenSource? dirtyfy;

    public float Progress => progress;

    protected override void Awake()
    {
        if (bubbles == null)
        {
            Enabled = false;
            return;
        }
        meshes = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
    }

    /// <summary>After the frame's tweens, so that the surface shows this frame's progress.</summary>
    protected override void LateUpdate()
    {
        for (var i = 0; i < meshes.Length; i++) meshes[i].Material.SetFloat(KnownProperties.ShineOffset, progress);
        if (bubbles == null) return;
        bubbles.Transform.LocalPosition = new Vector3(0f, -progress, 0f);
        var inside = progress >= -3f && progress <= 0f;
        if (inside && !bubbles.IsEmitting) bubbles.Play();
        else if (!inside && bubbles.IsEmitting) bubbles.Stop();
    }

    /// <summary>Makes it dirty (the bubbles hide) or clean (they show), over 1 ÷ <see cref="changeSpeed"/> seconds.</summary>
    public void SetDirty(bool dirty)
    {
        // a linked source stays registered with the object's own until it is disposed
        dirtyfy?.Cancel();
        dirtyfy?.Dispose();
        dirtyfy = null;
        if (bubbles != null) bubbles.SceneObject.SetActive(!dirty);
        Tween.KillTweensOf(this);
        var duration = changeSpeed > 0f ? 1f / changeSpeed : 0f;
        Tween.To(this, static o => ((BubblesController)o).progress, static (o, v) => ((BubblesController)o).progress = v, dirty ? Dirty : Clean, duration);
        if (!dirty && dirtyfyDelay > 0f)
        {
            dirtyfy = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
            DirtyLaterAsync(dirtyfy.Token).Forget();
        }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask DirtyLaterAsync(CancellationToken token)
    {
        try { await FrameTasks.Delay(dirtyfyDelay, token: token); }
        catch (OperationCanceledException) { return; }
        SetDirty(true);
    }
}
