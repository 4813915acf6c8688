/*
 * Checks how the input system turns raw source events into per-frame state: axes, key edges and
 * pointers. Each test feeds the FakeInput that the constructor adds as a source, then steps the
 * host by a frame, and only then reads the result through Input. Edges and pointer events belong
 * to a single frame, so the number of steps between feeding and reading matters.
 */
using System.Numerics;
using Engine.Input;
using Engine.Loop;

namespace Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly FakeInput fake = new();

    public InputSystemTests() => host.Runtime.Input.AddSource(fake);

    public void Dispose() => host.Dispose();

    private InputSystem Input => host.Runtime.Input;

    /// <summary>
    /// The rows fix the combining rules. A and D cancel to 0. The right arrow with the stick at
    /// -0.3 gives 1 and not the sum 0.7, so a held key overrides the stick. A stick at (3, -2) is
    /// clamped to (1, -1).
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow, Key.W }, 0f, 0f, -1f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f, 0f)]
    [InlineData(new Key[0], 0.4f, -0.7f, 0.4f, -0.7f)]
    [InlineData(new[] { Key.RightArrow }, -0.3f, 0f, 1f, 0f)]
    [InlineData(new Key[0], 3f, -2f, 1f, -1f)]
    public void Axes_combine_arrows_wasd_and_the_stick_within_minus_one_to_one(Key[] keys, float stickX, float stickY, float horizontal, float vertical)
    {
        foreach (var key in keys) fake.Hold(key);
        fake.SetStick(new Vector2(stickX, stickY));
        host.Step();
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"), 5);
        Assert.Equal(vertical, Input.GetAxis("Vertical"), 5);
        // No row feeds anything for this name, and asking for it gives 0 instead of failing.
        Assert.Equal(0f, Input.GetAxis("Jump"));
    }

    [Fact]
    public void Keys_report_their_edges_and_are_found_by_name()
    {
        fake.Hold(Key.Space);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey("space"));
        // A second frame with the key still held: the down edge is gone while GetKey stays true.
        host.Step();
        Assert.False(Input.GetKeyDown("Space"));
        Assert.True(Input.GetKey(Key.Space));
        fake.Release(Key.Space);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Space));
        // An unknown key name reads as not pressed and does not throw.
        Assert.False(Input.GetKey("no such key"));
    }

    [Fact]
    public void Pointers_are_pressed_from_down_to_up_and_each_frame_lists_its_events()
    {
        fake.PointerDown(3, new Vector2(10, 20));
        fake.PointerDown(InputSystem.MousePointerId, new Vector2(5, 5));
        host.Step();
        Assert.True(Input.AnyPointerPressed);
        Assert.Equal(2, Input.Pointers.Count);
        // Events keep the order in which they were fed within the frame.
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Down], Input.PointerEvents.Select(e => e.Kind));

        fake.PointerMove(3, new Vector2(30, 40));
        fake.PointerUp(InputSystem.MousePointerId, new Vector2(5, 5));
        host.Step();
        Assert.True(Input.TryGetPointer(3, out var touch));
        // Position follows the move to (30, 40), while PressPosition stays where the pointer went
        // down, at (10, 20).
        Assert.Equal((new Vector2(30, 40), new Vector2(10, 20)), (touch.Position, touch.PressPosition));
        Assert.Equal([(3, PointerEventKind.Move), (InputSystem.MousePointerId, PointerEventKind.Up)], Input.PointerEvents.Select(e => (e.PointerId, e.Kind)));

        // Nothing was fed for this frame, so the event list is empty, yet pointer 3 is still held
        // until its own up event below.
        host.Step();
        Assert.Empty(Input.PointerEvents);
        fake.PointerUp(3, new Vector2(30, 40));
        host.Step();
        Assert.False(Input.AnyPointerPressed);
    }
}
