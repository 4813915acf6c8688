/*
 * Checks how EntityGradeView turns an entity's level into visible and hidden parts. Build sets up
 * config and saved state, then the scene, and only then activates it, because the first, instant
 * appearance is decided from the level found at that point. Later changes go through the grade's
 * LevelStat, and the view answers with animated calls when a threshold is crossed. Counting
 * records those calls, while a body and a pad show their effect on real scene objects over frames
 * of 0.02 s.
 */
using System.Numerics;
using Core.Conditions;
using Engine.Scenes;
using Game.Entities;
using Game.Tests.Entities;
using Game.Upgrades;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Upgrades;

public sealed class EntityGradeViewTests : IDisposable
{
    private readonly EntityWorld world = new();

    public EntityGradeViewTests() => world.Host.FrameTime = 0.02f;

    public void Dispose() => world.Dispose();

    private sealed class Counting : IAppear
    {
        public readonly List<string> Calls = [];

        public void AppearInstant(bool isVisible) => Calls.Add("instant " + isVisible);

        public void AppearAnimated(bool isVisible) => Calls.Add("animated " + isVisible);
    }

    private (EntityGradeView View, GradableEntityBehaviour? Gradable, Transform Body, SceneObject Pad) Build(bool priced = true, double savedLevel = 0d, params EntityGradeViewInfo[] extra)
    {
        // The second price decides what the entity costs: [0, 500] leaves it unowned at level 0,
        // while [0, 0] makes it free and so owned from the start.
        var root = Node(" ", Node("Heap", Node(Grade.IdGrades, Numbers("Coins", 0, priced ? 500 : 0))));
        root.UpdateParent(null);
        world.Config = root;
        if (savedLevel > 0d)
        {
            var saved = (SceneState)world.GetState(typeof(SceneState), "Scene")!;
            // The saved level must be under the entity's id before the scene is activated. With
            // savedLevel 0 no state is added, as for a new player.
            saved.ChildStates["Heap"] = new SubEntityState { Stats = new(StringComparer.OrdinalIgnoreCase) { ["SelfLevel"] = savedLevel } };
            saved.Init();
        }

        var scene = AddEntity<SceneEntity>("Scene");
        var heap = AddEntity<Entity>("Heap", scene.Transform);
        var gradable = heap.SceneObject.AddComponent<GradableEntityBehaviour>();
        var body = new SceneObject("Body", heap.Transform).Transform;
        body.SceneObject.SetActive(false);
        var pad = new SceneObject("Pad", heap.Transform);
        var view = heap.SceneObject.AddComponent<EntityGradeView>();
        // With these settings the body is shown from level 1 on and the pad only below it, so the
        // two swap at the same threshold.
        view.views =
        [
            new EntityGradeViewInfo { relation = Relation.Never, threshold = 1, appear = new AppearWithActivityScale { appearable = body } },
            new EntityGradeViewInfo { relation = Relation.Less, threshold = 1, appear = new AppearWithActivity { appearable = pad } },
            .. extra,
        ];
        world.Activate(scene.SceneObject, world.Container(scene));
        world.Host.Step();
        return (view, gradable, body, pad);
    }

    [Fact]
    public void Buying_the_entity_pops_its_body_in_and_takes_its_pad_away_and_later_fractions_call_nothing()
    {
        var counting = new Counting();
        var (_, gradable, body, pad) = Build(extra: new EntityGradeViewInfo { threshold = 1, appear = counting });
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.True(pad.ActiveSelf);
        Assert.Equal(["instant False"], counting.Calls);

        var level = gradable!.SelfGrade!.LevelStat;
        // 0.4 and 0.99 are both still below the threshold of 1, so neither may cause a call;
        // reaching 1 causes exactly one.
        level.Value = 0.4;
        level.Value = 0.99;
        Assert.Equal(["instant False"], counting.Calls);
        level.Value = 1;
        Assert.Equal(["instant False", "animated True"], counting.Calls);
        Assert.True(body.SceneObject.ActiveSelf);
        Assert.False(pad.ActiveSelf);
        // The body is switched on in the same moment but starts at scale zero and grows over the
        // next frames; 20 frames are 0.4 s, enough to reach full size.
        Assert.Equal(Vector3.Zero, body.LocalScale);
        world.Host.Step(20);
        Assert.Equal(1f, body.LocalScale.X, 4);

        // taken back: the body shrinks away, then is switched off at full scale
        level.Value = 0.5;
        // After 5 frames (0.1 s) the body is still active and shrinking; after 10 more (0.3 s in
        // all) it is gone. Its scale is back at one by then, so it is not left at zero for the
        // next time it is shown.
        world.Host.Step(5);
        Assert.True(body.SceneObject.ActiveSelf);
        Assert.True(body.LocalScale.X < 1f);
        world.Host.Step(10);
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.True(pad.ActiveSelf);
        Assert.Equal(["instant False", "animated True", "animated False"], counting.Calls);
    }

    // bought in an earlier run, or free
    [Theory]
    [InlineData(true, 1d)]
    [InlineData(false, 0d)]
    public void An_owned_entity_shows_its_body_at_once_when_the_scene_starts(bool priced, double savedLevel)
    {
        var (_, _, body, pad) = Build(priced, savedLevel);
        Assert.True(body.SceneObject.ActiveSelf);
        // Full scale after the single frame that Build steps shows that no growing animation was
        // started for an entity already owned.
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.False(pad.ActiveSelf);
    }

    [Fact]
    public void Without_a_grade_the_entity_counts_as_owned()
    {
        var scene = AddEntity<SceneEntity>("Scene");
        var fence = AddEntity<Entity>("Fence", scene.Transform);
        var counting = new Counting();
        fence.SceneObject.AddComponent<EntityGradeView>().views = [new EntityGradeViewInfo { threshold = 1, appear = counting }];
        world.Activate(scene.SceneObject, world.Container(scene));
        // No frame is stepped after Activate, so the view must have made its instant call during
        // activation.
        Assert.Equal(["instant True"], counting.Calls);
    }
}
