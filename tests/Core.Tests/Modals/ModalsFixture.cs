using System.Numerics;
using Core.Modals;
using Engine.Assets;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;

namespace Core.Tests.Modals;

/// <summary>A value handed to a window as an argument, found under its type and its interface.</summary>
internal interface IGreeting
{
    string Text { get; }
}

internal sealed record Greeting(string Text) : IGreeting;

/// <summary>A window's own component that records what each injection gave it.</summary>
internal sealed class ProbeWindow : Behaviour
{
    public readonly List<(Modal Modal, IGreeting? Greeting)> Injections = [];
    public Modal? ModalAtAwake;

    [Inject]
    public void Inject(Modal modal, IResolver scope) =>
        Injections.Add((modal, scope.TryResolve<IGreeting>(out var greeting) ? greeting : null));

    protected override void Awake() => ModalAtAwake = Injections.Count > 0 ? Injections[^1].Modal : null;
}

/// <summary>Another window component, for the path rule and searches.</summary>
internal sealed class OtherWindow : Behaviour;

/// <summary>The modals service in an interface scope built inside a frame of a test host, with window templates.</summary>
internal sealed class ModalsFixture : IDisposable
{
    public readonly TestHost Host = new(0.125f);
    public readonly ModalsConfig Config;
    public DependencyScope Scope = null!;
    public ModalsManager Modals = null!;

    public ModalsFixture(Action<ModalsConfig>? configure = null)
    {
        Config = DataAsset.Create<ModalsConfig>(configure);
    }

    /// <summary>Builds the scope (which starts the service) inside a frame, as the game does.</summary>
    public ModalsFixture Start()
    {
        Host.Runtime.Scenes.SetBuildList([SceneBuilder.FromAction("Scenes/Interface.scene", _ =>
        {
            Scope = Host.Runtime.Services.CreateScope(builder =>
            {
                builder.RegisterInstance(Config);
                builder.Register<ModalsManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
            }, "UI");
            Modals = Scope.Resolve<ModalsManager>();
        })]);
        Host.Runtime.Scenes.LoadSceneAsync(0, additive: true);
        Host.Step();
        return this;
    }

    /// <summary>A window template: a canvas, a <see cref="CanvasModal"/>, an alpha group and a panel, plus <typeparamref name="T"/>.</summary>
    public static CanvasModal Window<T>(string name, bool unique = false, IModalAppearer? appearer = null) where T : Component, new()
    {
        var modal = Window(name, unique, appearer);
        modal.SceneObject.AddComponent<T>();
        return modal;
    }

    public static CanvasModal Window(string name, bool unique = false, IModalAppearer? appearer = null)
    {
        var root = SceneObject.CreateTemplate(name, new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<AlphaGroup>();
        var panel = new RectTransform();
        _ = new SceneObject("Panel", root.Transform, panel);
        panel.SetPlacement(new Vector2(0.25f), new Vector2(0.75f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<Image>();
        var modal = root.AddComponent<CanvasModal>();
        modal.unique = unique;
        modal.appearer = appearer;
        return modal;
    }

    public void Dispose() => Host.Dispose();
}
