/*
 * Checks how the input controller merges held keys with the touch stick into one move direction,
 * and when it tells listeners about it. A fake key source is added to the host's input, and Frame
 * polls it and then ticks the controller, in that order, because the tick works on the polled
 * keys.
 */
using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Game.Characters;

namespace Game.Tests.Characters;

public sealed class InputControllerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly FakeInput keys = new();

    public InputControllerTests() => host.Runtime.Input.AddSource(keys);

    public void Dispose() => host.Dispose();

    /// <summary>Runs a frame (the input is polled) and ticks the controller, as the game scope does after Update.</summary>
    private void Frame(InputController input)
    {
        host.Step();
        input.Tick();
    }

    /// <summary>
    /// Keys and stick are added and shortened only beyond unit length. A with (0.5, 1) gives (-0.5,
    /// 1), length 1.118, hence (-0.447, 0.894); A with (0.5, 0.5) gives (-0.5, 0.5), length 0.707,
    /// and stays.
    /// </summary>
    public static TheoryData<Key[], float, float, float, float> Merges => new()
    {
        { [], 0f, 0f, 0f, 0f },
        { [Key.D], 0f, 0f, 1f, 0f },
        { [Key.D], 1f, 0f, 1f, 0f },
        { [Key.LeftArrow, Key.W], 0f, 0f, -0.70710677f, 0.70710677f },
        { [Key.A], 0.5f, 1f, -0.4472136f, 0.8944272f },
        { [Key.A], 0.5f, 0.5f, -0.5f, 0.5f },
        { [], 0.3f, -0.4f, 0.3f, -0.4f },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Keyboard_and_stick_add_up_to_at_most_unit_length(Key[] held, float touchX, float touchY, float x, float y)
    {
        var input = new InputController(host.Runtime.Input);
        foreach (var key in held) keys.Hold(key);
        input.SetTouchMoveDirection(new Vector2(touchX, touchY));
        Frame(input);
        Assert.Equal(x, input.MoveDirection.Value.X, 1e-5f);
        Assert.Equal(y, input.MoveDirection.Value.Y, 1e-5f);
    }

    [Fact]
    public void Listeners_hear_only_changes()
    {
        var input = new InputController(host.Runtime.Input);
        var heard = new List<Vector2>();
        input.MoveDirection.Listen(heard.Add);
        keys.Hold(Key.RightArrow);
        Frame(input);
        Frame(input);
        // The stick takes over just as the key is let go, so the sum stays (1, 0) and nothing is
        // heard.
        input.SetTouchMoveDirection(Vector2.UnitX);
        keys.Release(Key.RightArrow);
        Frame(input);
        input.SetTouchMoveDirection(Vector2.Zero);
        Frame(input);
        Assert.Equal([Vector2.UnitX, Vector2.Zero], heard);
    }
}
