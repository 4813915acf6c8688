/*
 * Follows a cutscene from its trigger to the overlay and back to the ordinary windows. Begin
 * creates a message, and one frame later an overlay carrying that message is on the modal stack
 * while the windows under it are inactive. The end can come from the overlay or from the trigger,
 * and both ways must restore the windows. The constructor depends on its order: the interface
 * scene creates the scope, the scope injects the inactive world objects, and only then are these
 * activated.
 */
using System.Numerics;
using Core.Messages;
using Core.Modals;
using Engine.Animation;
using Engine.Assets;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;
using Game.Cutscenes;

namespace Game.Tests.Cutscenes;

/// <summary>
/// An interface scope with the modals service, the cutscene bus and a cutscenes manager; two ordinary windows open
/// (a head-up display and a panel), and a trigger in the world with an animator and an overlay that fades out over
/// 0.5 s. One frame is 0.125 s.
/// </summary>
public sealed class CutsceneTests : IDisposable
{
    private readonly TestHost host = new(0.125f);
    private DependencyScope scope = null!;
    private ModalsManager modals = null!;
    private CutsceneTrigger trigger = null!;
    private Animator animator = null!;
    private Modal hud = null!;
    private Modal panel = null!;
    /// <summary>
    /// Count how often the trigger raised its events, which lets the tests tell one run from two.
    /// </summary>
    private int begun, ended;

    public CutsceneTests()
    {
        // The action runs when the scene loads, and only then are scope and modals assigned.
        host.Runtime.Scenes.SetBuildList([SceneBuilder.FromAction("Scenes/Interface.scene", _ =>
        {
            scope = host.Runtime.Services.CreateScope(builder =>
            {
                builder.RegisterInstance(DataAsset.Create<ModalsConfig>());
                builder.Register<ModalsManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
                // Registered under its interfaces so that a test can resolve the sender and put a
                // message on the bus without the trigger.
                builder.Register<Messenger<CutsceneMessage>>(Lifetime.Singleton).AsImplementedInterfaces();
            }, "UI");
            modals = scope.Resolve<ModalsManager>();
        })]);
        host.Runtime.Scenes.LoadSceneAsync(0, additive: true);
        // The load is not awaited; this frame lets it finish, because the injection below needs
        // the scope.
        host.Step();

        var manager = new SceneObject("Cutscenes");
        // Kept inactive while components are added, fields assigned and dependencies injected, so
        // that nothing below it starts half configured.
        manager.SetActive(false);
        manager.AddComponent<CutscenesManager>();
        var world = new SceneObject("Gate", manager.Transform);
        animator = world.AddComponent<Animator>();
        trigger = world.AddComponent<CutsceneTrigger>();
        trigger.animator = animator;
        trigger.cutsceneModalTemplate = Window("Overlay", fades: true);
        trigger.cutsceneModalTemplate.SceneObject.AddComponent<CutsceneModal>();
        trigger.onBegin.AddListener(() => begun++);
        trigger.onEnd.AddListener(() => ended++);
        scope.InjectHierarchy(manager);
        manager.SetActive(true);
        hud = modals.Show(Window("HUD"));
        panel = modals.Show(Window("Panel"));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static CanvasModal Window(string name, bool fades = false)
    {
        var root = SceneObject.CreateTemplate(name, new RectTransform());
        root.AddComponent<Canvas>();
        var group = root.AddComponent<AlphaGroup>();
        var modal = root.AddComponent<CanvasModal>();
        if (fades) modal.appearer = new FadeAppearer { canvasGroup = group, disappearDuration = 0.5f };
        return modal;
    }

    /// <summary>
    /// Searched anew at each read, so it turns null once the overlay has left the stack. A test
    /// that needs the overlay after that must hold its own reference.
    /// </summary>
    private Modal? Overlay => modals.Stack.FirstOrDefault(m => m.GetComponent<CutsceneModal>() != null);

    [Fact]
    public void Begin_twice_plays_one_cutscene_that_hides_the_windows_behind_its_overlay()
    {
        trigger.Begin();
        var message = trigger.Message;
        trigger.Begin();
        host.Step();

        Assert.Same(message, trigger.Message);
        Assert.Equal(1, begun);
        Assert.True(animator.GetBool(CutsceneTrigger.IdCutscene));
        // HUD, panel and one overlay; a second overlay from the repeated Begin would make four.
        Assert.Equal(3, modals.Stack.Count);
        Assert.Same(message, Overlay!.GetComponent<CutsceneModal>()!.Message);
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_overlay_ends_the_cutscene_and_brings_the_windows_back()
    {
        trigger.Begin();
        host.Step();
        Overlay!.Disappear();

        // No frame is stepped after Disappear: the cutscene ends and the windows return at once,
        // while the overlay is still fading.
        Assert.False(trigger.Message!.IsPlaying.Value);
        Assert.False(animator.GetBool(CutsceneTrigger.IdCutscene));
        Assert.Equal(1, ended);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(panel.SceneObject.ActiveSelf);
        // Six frames are 0.75 s, longer than the fade of 0.5 s, which takes four.
        host.Step(6);
        Assert.Null(Overlay);
        Assert.Equal([hud, panel], modals.Stack);
    }

    [Fact]
    public void Ending_from_the_trigger_fades_the_overlay_out_and_runs_the_end_once()
    {
        trigger.Begin();
        host.Step();
        var overlay = Overlay!;
        trigger.End();
        trigger.End();

        Assert.Equal(1, ended);
        Assert.True(overlay.IsDisappearing.Value);
        // Ending only starts the fade, so the overlay outlives the End calls until the frames
        // below have run.
        Assert.False(overlay.IsDestroyed);
        Assert.True(hud.SceneObject.ActiveSelf);
        host.Step(6);
        Assert.True(overlay.IsDestroyed);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_message_already_finished_when_it_arrives_shows_nothing()
    {
        var message = new CutsceneMessage(Window("Late"));
        // Finished before it is sent, so the message arrives with nothing left to play and must
        // not open its window.
        message.Finish();
        scope.Resolve<IMessageSender<CutsceneMessage>>().Send(message);
        host.Step();

        Assert.Equal([hud, panel], modals.Stack);
        Assert.True(hud.SceneObject.ActiveSelf);
    }
}
