/*
 * Plays the gate cutscene in the headless gameplay scene and checks what it hides, shows and
 * restores. Spawned experience raises the player's level, the level starts the cutscene through
 * its trigger, and the modal stack and virtual camera are compared before, during and after it.
 */
using Content.Building;
using Content.Hud;
using Content.Scenes;
using Core.Modals;
using Engine.Cameras;
using Engine.Injection;
using Engine.Scenes;
using Game.Cutscenes;
using Game.Scenes;
using Game.World;

namespace Content.Tests.World;

/// <summary>The real gameplay scene, headless: the cutscene of the gate to the backyard.</summary>
public sealed class GateCutsceneTests() : GameSceneTest("cutscene")
{
    [Fact]
    public void Reaching_the_gates_level_cuts_to_the_gate_over_the_hidden_windows_and_back_after_a_few_seconds()
    {
        var scene = StartGameplay();
        var trigger = Assert.Single(scene.FindComponents<CutsceneTrigger>());
        var camera = trigger.SceneObject.GetComponentInChildren<VirtualCamera>(includeInactive: true)!;
        var modals = LifetimeScope.Find<UIScope>()!.Container!.Resolve<ModalsManager>();
        // Copied before the cutscene starts, so the overlay added later is not in the list and the
        // same windows can be checked for being hidden and then restored.
        var windows = modals.Stack.ToArray();
        Assert.NotEmpty(windows);
        Assert.False(camera.SceneObject.ActiveSelf);

        var level = Assert.Single(scene.FindComponents<PlayerLevel>());
        var player = scene.FindComponents<Game.Characters.PlayableCharacter>()[0];
        var converter = Assert.Single(scene.FindComponents<CargoConverter>());
        converter.ResourcesSpawner!.SpawnResource(CollectableTemplates.Experience, 60d, player.GetComponent<Impactor>()!.WorldCenter);
        // The gems need some frames to be collected, so the wait is for the trigger's message, not
        // a fixed time. One more step follows before the camera and windows are checked.
        host.StepUntil(() => trigger.Message != null, "the cutscene", log);
        host.Step();

        Assert.True(camera.SceneObject.ActiveSelf);
        Assert.Same(camera, VirtualCamera.FindLive());
        var overlay = Assert.Single(modals.Stack, m => m.GetComponent<CutsceneModal>() != null);
        Assert.All(windows, w => Assert.False(w.SceneObject.ActiveSelf));

        host.StepSeconds(GateCutscene.Seconds + 1f);
        Assert.False(trigger.Message!.IsPlaying.Value);
        Assert.True(overlay.IsDestroyed);
        Assert.False(camera.SceneObject.ActiveSelf);
        Assert.All(windows, w => Assert.True(w.SceneObject.ActiveSelf));
        Assert.True(level.Level!.Value >= GameplayZones.GateLevel);
        Assert.Empty(log.Errors);
    }
}
