using Content.Building;
using Content.Scenes;
using Game.Hud;
using Game.Presentation;
using Game.World;

namespace Content.Tests.World;

/// <summary>The real gameplay scene, headless: the meadows, the stars over the gate and the experience that flies to the level bar.</summary>
public sealed class GameplayPresentationTests() : GameSceneTest("presentation")
{
    [Fact]
    public void Swallowed_experience_flies_to_the_level_bar_and_the_opened_gate_sends_up_stars_over_meadows_along_the_fences()
    {
        var scene = StartGameplay();

        var meadows = scene.FindComponents<TemplateGenerator>();
        Assert.Equal(GameplayPresentation.Meadows.Length, meadows.Length);
        Assert.Equal(GameplayPresentation.Meadows.Sum(m => m.Count), meadows.Sum(m => m.Transform.ChildCount));
        var stars = Assert.Single(scene.FindComponents<StarSpawner>(includeInactive: true));
        Assert.False(stars.SceneObject.ActiveInHierarchy);

        // the head-up display may live in another loaded scene than the world
        var swarms = Assert.Single(host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.FindComponents<UISwarmsSpawner>()));
        var bar = swarms.TargetOf(PlayerLevel.IdExperience)!;
        var player = scene.FindComponents<Game.Characters.PlayableCharacter>()[0];
        var converter = Assert.Single(scene.FindComponents<CargoConverter>());
        converter.ResourcesSpawner!.SpawnResource(CollectableTemplates.Experience, 60d, player.GetComponent<Impactor>()!.WorldCenter);
        host.StepUntil(() => bar.Landed > 0, "experience landing on the level bar", log);
        Assert.True(swarms.Launched > 0);

        // the level the experience reached opens the gate: stars rise over it, one after another, up to their number
        host.StepUntil(() => stars.SceneObject.ActiveInHierarchy, "the gate's stars", log);
        host.StepSeconds(stars.spawnInterval * (stars.maxObjects + 2));
        Assert.Equal(stars.maxObjects, stars.Spawned);
        Assert.Equal(stars.maxObjects, stars.Transform.ChildCount);
        Assert.Empty(log.Errors);
    }
}
