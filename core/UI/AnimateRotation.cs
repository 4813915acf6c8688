/*
 * Start either sets the turning flag at once or leaves that to WaitAsync, and Update rotates only
 * while the flag is set.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;

namespace Core.UI;

/// <summary>Turns its object at <see cref="rotationSpeed"/> degrees a second about an axis, after an optional delay.</summary>
public sealed class AnimateRotation : Behaviour
{
    /// <summary>Low two bits: the axis (x, y, z); bit 4: in local space.</summary>
    public enum Axis : byte
    {
        WorldX = 0,
        WorldY = 1,
        WorldZ = 2,
        LocalX = 16,
        LocalY = 17,
        LocalZ = 18,
    }

    [Authored] public float delay;
    [Authored] public float rotationSpeed = 90f;
    [Authored] public Axis axis = Axis.WorldY;

    private bool turning;

    protected override void Start()
    {
        // A delay no longer than the current frame, zero and negative included, starts the turn
        // without waiting.
        if (delay > Time.UnscaledDeltaTime) WaitAsync(DestroyCancellationToken).Forget();
        else turning = true;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask WaitAsync(CancellationToken token)
    {
        // Destroying the object cancels the wait, which then ends quietly with the flag still
        // unset.
        try { await FrameTasks.Delay(delay, token: token); }
        catch (OperationCanceledException) { return; }
        turning = true;
    }

    protected override void Update()
    {
        if (!turning) return;
        // LocalY is 17 = 16 + 1: the low bits give 1, the Y axis, and bit 16 selects local space.
        var index = (int)axis & 3;
        var direction = index == 0 ? Vector3.UnitX : index == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var turn = Quaternion.CreateFromAxisAngle(direction, rotationSpeed * Time.DeltaTime * MathF.PI / 180f);
        // Order matters: a factor on the right turns about the object's own axis, on the left
        // about the world's.
        if (((int)axis & 16) != 0) Transform.LocalRotation *= turn;
        else Transform.Rotation = turn * Transform.Rotation;
    }
}
