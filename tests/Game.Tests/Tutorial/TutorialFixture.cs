using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Modals;
using Engine.Assets;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>
/// The tutorial in an interface scope built inside a frame of a test host, as the game builds it: the modal windows
/// (with a head-up display of "Coins", "Cargo/Bar", "Cargo/Label" and "Level" unless told to start without one), the
/// tutorial's data asset and its state kept in memory.
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    public readonly TestHost Host;
    private readonly bool ownsHost;
    public readonly CapturingLogSink Log = new();
    public TutorialState State = new();
    public readonly List<Component> Templates = [];
    public DependencyScope Scope = null!;
    public ModalsManager Modals = null!;
    public TutorialManager Tutorial = null!;
    public readonly List<string> Started = [];
    public readonly List<string> Finished = [];

    /// <summary>On a host of its own (frames of 1/60 s) or on <paramref name="host"/>, which the caller disposes.</summary>
    public TutorialFixture(TestHost? host = null)
    {
        ownsHost = host is null;
        Host = host ?? new TestHost(1f / 60f);
    }

    /// <summary>Builds the scope with <paramref name="scenarios"/> and runs its first frames, up to the scenarios' preparing.</summary>
    public TutorialFixture Start(Scenario[] scenarios, bool withHud = true, Action<ScopeBuilder>? configure = null, IResolver? parent = null)
    {
        var config = DataAsset.Create<TutorialConfig>(c =>
        {
            c.scenarios = scenarios;
            c.commonTemplates = [.. Templates];
        });
        var modals = DataAsset.Create<ModalsConfig>(c => c.initialModalTemplate = withHud ? Hud() : null);
        var index = Host.Runtime.Scenes.BuildList.Count;
        Host.Runtime.Scenes.SetBuildList([.. Host.Runtime.Scenes.BuildList, SceneBuilder.FromAction($"Scenes/Tutorial{index}.scene", _ =>
        {
            Scope = (parent ?? Host.Runtime.Services).CreateScope(builder =>
            {
                builder.RegisterInstance(modals);
                builder.RegisterInstance(config);
                builder.RegisterInstance(State);
                builder.RegisterInstance(DataAsset.Create<Core.UI.StyleInfo>());
                builder.Register<ModalsManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
                builder.Register<TutorialManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
                // before the entry points start: the first scenarios start while the scope is built
                builder.RegisterBuildCallback(resolver =>
                {
                    Tutorial = resolver.Resolve<TutorialManager>();
                    Tutorial.Started += Started.Add;
                    Tutorial.Finished += Finished.Add;
                });
                configure?.Invoke(builder);
            }, "UI");
            Modals = Scope.Resolve<ModalsManager>();
        })]);
        Host.Runtime.Scenes.LoadSceneAsync(index, additive: true);
        // the scope's frame, then the frames the world settles in before the scenarios prepare
        Host.Step(1 + Scenario.SettleFrames);
        return this;
    }

    /// <summary>
    /// Small templates of the arrow (its label's localization entry kept by a binding), the finger, the highlight and
    /// the camera focus, registered as the tutorial's hint templates.
    /// </summary>
    public TutorialFixture WithHints()
    {
        var arrow = SceneObject.CreateTemplate("Arrow");
        var hint = arrow.AddComponent<DirectionArrowHint>();
        hint.body = new SceneObject("Body", arrow.Transform).Transform;
        var label = new SceneObject("Label", arrow.Transform, new RectTransform());
        hint.hintLocalizer = label.AddComponent<Engine.Localization.LocalizedTextBinding>();
        hint.hintLocalizer.Target = label.AddComponent<TextLabel>();
        Templates.Add(hint);
        var finger = SceneObject.CreateTemplate("Finger", new RectTransform());
        var pointing = finger.AddComponent<Finger>();
        pointing.fingerBody = (RectTransform)new SceneObject("Body", finger.Transform, new RectTransform()).Transform;
        Templates.Add(pointing);
        Templates.Add(SceneObject.CreateTemplate("Highlight", new RectTransform()).AddComponent<HighlightHint>());
        var focus = SceneObject.CreateTemplate("Focus");
        var camera = focus.AddComponent<CameraFocusHint>();
        camera.virtualCamera = focus.AddComponent<Engine.Cameras.VirtualCamera>();
        Templates.Add(camera);
        return this;
    }

    /// <summary>A hint window: a modal with a <see cref="HintWindow"/>.</summary>
    public static CanvasModal HintWindowTemplate(string name = "Hint")
    {
        var window = Hud();
        window.SceneObject.Name = name;
        window.SceneObject.AddComponent<HintWindow>();
        return window;
    }

    /// <summary>The arrows switched on below <paramref name="player"/>.</summary>
    public static DirectionArrowHint[] Arrows(Component player) => [.. player.GetComponentsInChildren<DirectionArrowHint>().Where(a => a.Enabled)];

    /// <summary>The one arrow below <paramref name="player"/>: its target and its label's localization entry.</summary>
    public static (Transform? Target, string Hint) Arrow(Component player)
    {
        var arrow = Assert.Single(Arrows(player));
        return (arrow.Target, arrow.hintLocalizer?.StringReference.TableEntryReference ?? string.Empty);
    }

    /// <summary>The finger that points (slid in or sliding), with the element it is on.</summary>
    public Finger? Pointing() => Tutorial.Hints.OfType<Finger>().FirstOrDefault(f => !f.IsDestroyed && f.IsPointing);

    /// <summary>Ends this run of the game (the interface scope goes) and keeps the state for the next.</summary>
    public void Quit()
    {
        Scope.Dispose();
        Host.Step();
    }

    public Transform HudPart(string path) => Modals.Stack[0].Transform.Find(path)!;

    public static bool IsShown(Transform part) => part.LocalScale == Vector3.One;

    /// <summary>A head-up display: a canvas with a few parts.</summary>
    public static CanvasModal Hud()
    {
        var root = SceneObject.CreateTemplate("HUD", new RectTransform());
        root.AddComponent<Canvas>();
        foreach (var path in new[] { "Coins", "Cargo", "Cargo/Bar", "Cargo/Label", "Level" })
        {
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
            _ = new SceneObject(path[(slash + 1)..], parent, new RectTransform());
        }
        return root.AddComponent<CanvasModal>();
    }

    public void Dispose()
    {
        Log.Dispose();
        if (ownsHost) Host.Dispose();
    }
}

/// <summary>A scenario whose steps wait until released, then throw what they were given or finish.</summary>
[Serializable]
internal class Probe : Scenario
{
    public readonly List<string> Calls = [];
    public bool Release;
    public Exception? Throw;
    public int PreparedFrame = -1;
    public int StartedFrame = -1;

    protected override void Prepare()
    {
        PreparedFrame = Time.FrameCount;
        Calls.Add("prepare");
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        StartedFrame = Time.FrameCount;
        Calls.Add("start");
        while (!Release) await FrameTasks.NextFrame(ct);
        if (Throw != null) throw Throw;
    }

    protected override void Cleanup() => Calls.Add("cleanup");

    public void Reveal(string pathEnd) => ShowBother(pathEnd);

    public ScenarioException Failure(string message) => Fail(message);
}

[Serializable]
internal sealed class Second : Probe;

[Serializable]
internal sealed class Third : Probe;
