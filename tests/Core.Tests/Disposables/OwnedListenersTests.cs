/*
 * Checks listeners that are tied to an owning component, on both a Mutable and a Messenger. While
 * the owner lives they hear changes and messages; once it is destroyed they fall silent without
 * being removed by hand. A TestHost is created for each test case and disposed after it, because
 * delayed destruction needs a frame to pass.
 */
using Core.Disposables;
using Core.Messages;
using Core.Mutables;
using Engine;
using Engine.Loop;
using Engine.Scenes;

namespace Core.Tests.Disposables;

public sealed class OwnedListenersTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Listener : Behaviour;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Listeners_owned_by_a_component_hear_until_it_is_destroyed(bool immediate)
    {
        var value = new Mutable<int>(0);
        var bus = new Messenger<string>();
        var owner = new SceneObject("listener").AddComponent<Listener>();
        var heard = new List<string>();
        // Registered first but heard second: the expected list has the listener without arguments
        // ("changed") ahead of "value 1".
        value.Listen(v => heard.Add("value " + v), owner);
        ((IMutable)value).Listen(() => heard.Add("changed"), owner);
        // ListenNow calls back during registration, which puts "now 0" at the head of the list
        // before any change.
        value.ListenNow(v => heard.Add("now " + v), owner);
        bus.Listen(m => heard.Add("message " + m), owner);

        value.Value = 1;
        bus.Send("hello");
        Assert.Equal(["now 0", "changed", "value 1", "now 1", "message hello"], heard);

        if (immediate) EngineObject.DestroyImmediate(owner.SceneObject);
        else
        {
            // Ordinary destruction gets one frame to take effect, whereas the immediate kind is
            // checked without a step.
            EngineObject.Destroy(owner.SceneObject);
            host.Step();
        }
        heard.Clear();
        value.Value = 2;
        bus.Send("bye");
        Assert.Empty(heard);
        // Silence alone could come from skipped listeners; the count shows that the bus let go of
        // its entry too.
        Assert.Equal(0, bus.Count);
    }

    [Fact]
    public void A_destroyed_owner_neither_listens_nor_hears_the_current_value()
    {
        var value = new Mutable<int>(5);
        var owner = new SceneObject("gone").AddComponent<Listener>();
        EngineObject.DestroyImmediate(owner);
        var heard = new List<int>();
        // With a living owner this would add 5 straight away. Here neither 5 nor the later 6
        // arrives.
        value.ListenNow(heard.Add, owner);
        value.Value = 6;
        Assert.Empty(heard);
    }
}
