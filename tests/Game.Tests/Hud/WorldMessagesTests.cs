/*
 * Tests the display that answers game messages with indicators floating over objects in the world.
 * The constructor builds a vacuum world with the services the indicators need, then activates a
 * WorldMessagesUI holding one named template per kind. Tests send messages by hand or let the
 * vacuum work on a piece, step frames, and look at the indicators that appear as children of the
 * display. The intent tests go on to the upgrades window, which is looked up by path among the
 * registered templates and tracked by the ModalsManager.
 */
using System.Numerics;
using Core.Messages;
using Core.Modals;
using Core.Stats;
using Core.UI;
using Engine.Assets;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Characters;
using Game.Entities;
using Game.Hud;
using Game.Intents;
using Game.Tests.World;
using Game.Upgrades;
using Game.World;

namespace Game.Tests.Hud;

/// <summary>
/// The vacuum world (one frame is one step of 0.02 s) with a playable character, the modals service and a world
/// messages display whose templates are plain indicators named after their kind.
/// </summary>
public sealed class WorldMessagesTests : IDisposable
{
    private readonly VacuumWorld world = new();
    /// <summary>
    /// At 0.02 s a frame, showing and hiding take five frames each, which the step counts in the
    /// tests build on.
    /// </summary>
    private readonly StyleInfo style = DataAsset.Create<StyleInfo>(s =>
    {
        s.showFastSeconds = 0.1f;
        s.hideFastSeconds = 0.1f;
    });
    private WorldMessagesUI ui = null!;
    private ModalsManager modals = null!;

    public WorldMessagesTests()
    {
        // The stats are set before the world is built. Their icons matter here, because the damage
        // bars write them into their labels as sprite tags.
        world.World.Stats = DataAsset.Create<StatsInfo>(info =>
            info.stats =
            [
                new StatInfo("Coins", StatInfo.NumberFormat.Precision0, SpriteSheet.Default.Get("coins")),
                new StatInfo("Space", StatInfo.NumberFormat.Precision0, SpriteSheet.Default.Get("space")),
                new StatInfo("Bottles", StatInfo.NumberFormat.Precision0, SpriteSheet.Default.Get("garbage")),
            ]);
        world.Build(setup: impactor => impactor.SceneObject.AddComponent<PlayableCharacter>(), configure: b =>
        {
            b.RegisterInstance(new InputController(world.World.Host.Runtime.Input));
            b.RegisterInstance(style);
            b.RegisterInstance(DataAsset.Create<ModalsConfig>());
            b.Register<ModalsManager>(Lifetime.Singleton).AsSelf();
            // Windows are looked up by path in these templates, so a test can supply one by
            // registering it, or leave it out to provoke the error.
            b.RegisterInstance(world.World.Host.Runtime.Templates);
        });
        // Far above the 1 space that a test piece takes, so the cargo does not fill up and add a
        // notice of its own.
        world.Cargo!.SpaceCapacity!.Value = 100d;
        modals = world.Container.Resolve<ModalsManager>();
        var obj = new SceneObject("World Messages", null, new RectTransform());
        // Kept inactive while the templates are assigned, so the display starts only on Activate,
        // with its fields set and the container at hand.
        obj.SetActive(false);
        ui = obj.AddComponent<WorldMessagesUI>();
        ui.damageProgressTemplate = DamageTemplate("Damage");
        ui.damageProgressCockroachTemplate = DamageTemplate("Cockroach Damage");
        ui.cargoFullTemplate = Template<CargoFullIndicator>("Cargo Full");
        ui.intentShowUpgradesTemplate = IntentTemplate<IntentShowUpgradesIndicator>("Upgrades");
        ui.intentShowQuestsThreadTemplate = IntentTemplate<IntentShowQuestsThreadIndicator>("Quests");
        world.World.Activate(obj, world.Container);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The WorldPivot goes on with the indicator because the indicator points it at the object to
    /// float over; the tests read that target back.
    /// </summary>
    private static SceneObject Template<T>(string name) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(name, new RectTransform());
        template.AddComponent<WorldPivot>();
        template.AddComponent<T>();
        return template;
    }

    private static SceneObject DamageTemplate(string name)
    {
        var template = Template<DamageProgressIndicator>(name);
        var indicator = template.GetComponent<DamageProgressIndicator>()!;
        indicator.fill = new SceneObject("Fill", template.Transform, new RectTransform()).AddComponent<Image>();
        indicator.unfill = new SceneObject("Unfill", template.Transform, new RectTransform()).AddComponent<Image>();
        indicator.moveOnFinish = new SceneObject("Amounts", template.Transform, new RectTransform()).AddComponent<TextLabel>();
        // In frames: five of delay, five of animation, and ten for the amounts to rise 30 units.
        indicator.showDelay = 0.1f;
        indicator.animationDuration = 0.1f;
        indicator.moveOnFinishDeltaY = 30f;
        indicator.moveOnFinishDuration = 0.2f;
        var collectable = template.AddComponent<DamageCollectableIndicator>();
        // One label serves both components: the text that lists the amounts is also the part that
        // rises or shrinks at the end.
        collectable.valueLabel = (TextLabel)indicator.moveOnFinish;
        collectable.ignoreIds = ["Space"];
        return template;
    }

    private static SceneObject IntentTemplate<T>(string name) where T : IntentIndicator, new()
    {
        var template = Template<T>(name);
        var indicator = template.GetComponent<T>()!;
        indicator.progressFill = new SceneObject("Ring", template.Transform, new RectTransform()).AddComponent<Image>();
        var button = new SceneObject("Accept", template.Transform, new RectTransform());
        indicator.acceptButton = button.AddComponent<Button>();
        return template;
    }

    /// <summary>
    /// Instances carry their template's name, so names tell which template was used. Destroyed
    /// children are left out because they may still be listed; the newest comes last.
    /// </summary>
    private string[] Shown => [.. ui.Transform.Children.Where(c => !c.IsDestroyed).Select(c => c.SceneObject.Name)];

    /// <summary>
    /// A second vacuum whose entity is not the player. It stands far away so that it touches
    /// nothing, and is injected by hand because it was not made by the container.
    /// </summary>
    private Impactor BotVacuum()
    {
        var bot = new SceneObject("Bot", world.Scene.Transform);
        var entity = bot.AddComponent<Entity>();
        entity.Init("VacuumBot", 1);
        var area = bot.AddComponent<Engine.Physics.SphereCollider>();
        area.IsTrigger = true;
        var impactor = bot.AddComponent<Impactor>();
        impactor.areaCollider = area;
        bot.Transform.Position = VacuumWorld.Far;
        world.Container.InjectHierarchy(bot);
        return impactor;
    }

    [Fact]
    public void An_indicators_resolver_answers_as_a_child_scope_holding_the_message()
    {
        var intents = new SceneObject("Intents", world.Scene.Transform);
        var message = new ProximityIntentShowUpgradesModal.ShowIntentMessage(intents.AddComponent<ProximityIntentShowUpgradesModal>(), world.Player);
        using var resolver = new MessageResolver(world.Container, message, "Upgrades");
        Assert.Same(message, resolver.Resolve(typeof(ProximityIntentShowUpgradesModal.ShowIntentMessage)));
        Assert.Same(message, resolver.Resolve(typeof(IntentMessage)));
        Assert.Same(resolver, resolver.Resolve(typeof(IResolver)));
        Assert.Same(style, resolver.Resolve(typeof(StyleInfo)));
        // a message is held under its own class only, as a registered instance is
        Assert.False(resolver.TryResolve(typeof(GameMessage), out _));
        Assert.False(resolver.IsRegistered(typeof(CargoFullMessage)));
        Assert.Throws<ResolutionException>(() => resolver.Resolve(typeof(CargoFullMessage)));
        // asked for more than a service, it builds the child scope, which holds the message too
        using var child = resolver.CreateScope(name: "below");
        Assert.Same(message, child.Resolve<IntentMessage>());
        // Asking for the scope itself twice gives the same one, so the child scope is built once
        // and then kept.
        Assert.Same(resolver.Resolve(typeof(DependencyScope)), resolver.Resolve(typeof(DependencyScope)));
    }

    [Fact]
    public void Each_message_gets_its_own_indicator_and_the_others_none()
    {
        // Both pieces lie out of the vacuum's reach; otherwise it would start on them and add
        // damage bars that the test did not send.
        var piece = world.Spawn(VacuumWorld.Far);
        var roach = world.Spawn(VacuumWorld.Far);
        // The odd spelling shows that the cockroach's own bar is chosen regardless of the case of
        // the entity's id.
        roach.Entity.Init("cOcKrOaCh", 0);
        var intents = new SceneObject("Intents", world.Scene.Transform);
        var upgrades = intents.AddComponent<ProximityIntentShowUpgradesModal>();
        var quests = intents.AddComponent<ProximityIntentShowQuestsThreadModal>();
        var pad = intents.AddComponent<ProximityIntentUpgradeEntity>();
        // A null name means that the message must produce no indicator at all.
        var cases = new (GameMessage Message, string? Shown)[]
        {
            (new DamageProgressMessage(world.Impactor, piece.Damageable!), "Damage"),
            (new DamageProgressMessage(world.Impactor, roach.Damageable!), "Cockroach Damage"),
            // a robot's vacuum is not the player's
            (new DamageProgressMessage(BotVacuum(), piece.Damageable!), null),
            (new CargoFullMessage(world.Cargo!), "Cargo Full"),
            (new ProximityIntentShowUpgradesModal.ShowIntentMessage(upgrades, world.Player), "Upgrades"),
            (new ProximityIntentShowQuestsThreadModal.ShowIntentMessage(quests, world.Player), "Quests"),
            // the buy intent shows its price on its pad, not here
            (new ProximityIntentUpgradeEntity.UpgradeEntityIntentMessage(pad, null), null),
            (new GameMessage(), null),
        };
        foreach (var (message, shown) in cases)
        {
            // Indicators from earlier cases stay on, so each case is judged by the change in count
            // and by the newest name.
            var before = Shown.Length;
            world.Messages.Send(message);
            Assert.True(Shown.Length == before + (shown is null ? 0 : 1), $"{message.GetType().Name}: {string.Join(", ", Shown)}");
            if (shown != null) Assert.Equal(shown, Shown[^1]);
        }
    }

    /// <summary>
    /// Puts up a station with upgrades and sends its intent message as if the player stood there.
    /// The station is injected before the message goes out, and one step lets the indicator start.
    /// A window template has to be registered before the intent is accepted, not before this call.
    /// </summary>
    private (IntentShowUpgradesIndicator Indicator, IntentMessage Message, Entity Station) UpgradesIntent()
    {
        var station = new SceneObject("Station", world.Scene.Transform);
        var entity = station.AddComponent<Entity>();
        entity.Init("Station", 0);
        station.AddComponent<GradableEntityStatsBehaviour>();
        var intent = station.AddComponent<ProximityIntentShowUpgradesModal>();
        world.Container.InjectHierarchy(station);
        var message = new ProximityIntentShowUpgradesModal.ShowIntentMessage(intent, entity);
        world.Messages.Send(message);
        world.Steps();
        var indicator = ui.GetComponentInChildren<IntentShowUpgradesIndicator>()!;
        return (indicator, message, entity);
    }

    /// <summary>Records what the window was opened with.</summary>
    private sealed class GradesWindow : Behaviour
    {
        public GradableEntityStatsBehaviour? Grades;

        /// <summary>
        /// Receives whatever the opened window's scope resolves, so the test can tell whether the
        /// station's own upgrades were handed to it.
        /// </summary>
        [Inject]
        public void Inject(GradableEntityStatsBehaviour grades) => Grades = grades;
    }

    [Fact]
    public void Standing_fills_the_ring_and_acceptance_runs_it_down_reversed_and_opens_the_entitys_upgrades_window()
    {
        var window = SceneObject.CreateTemplate("Grades Window", new RectTransform());
        window.AddComponent<Canvas>();
        window.AddComponent<CanvasModal>();
        window.AddComponent<GradesWindow>();
        world.World.Host.Runtime.Templates.Register("Game/Upgrades/CommonGradesModal", window);
        var (indicator, message, station) = UpgradesIntent();
        var ring = indicator.progressFill!;
        Assert.Same(station.Transform, indicator.GetComponent<WorldPivot>()!.Pivot);

        message.Progress.Value = 0.4f;
        Assert.Equal(0.4f, ring.FillAmount);
        // The direction is remembered because the test asks for a reversal, not for a particular
        // direction.
        var clockwise = ring.FillClockwise;
        // the acceptance comes before the ring shows the full progress: full already on the frame before
        message.Progress.Value = 0.9999f;
        message.Progress.Value = 1f;
        // Reaching 1 accepts the intent at once, inside the assignment, so no step is needed to
        // see the ring turn round.
        Assert.NotEqual(clockwise, ring.FillClockwise);
        // the ring runs down over as many seconds as it was full, and no longer follows the progress
        world.Steps(25);
        // 25 frames are 0.5 s of a one-second run, so the ring must be part way down. After 30
        // more, 1.1 s in all, it must be empty, although the progress was set to 0.2 in between.
        Assert.InRange(ring.FillAmount, 0.5f, 0.9f);
        message.Progress.Value = 0.2f;
        world.Steps(30);
        Assert.Equal(0f, ring.FillAmount);

        var opened = Assert.Single(modals.Stack);
        Assert.Same(station.GetComponent<GradableEntityStatsBehaviour>(), opened.GetComponent<GradesWindow>()!.Grades);
        Assert.Empty(world.Log.Errors);

        // leaving: the indicator shrinks away and is gone
        message.Dispose();
        // Ten frames, twice the 0.1 s that the style gives to hiding.
        world.Steps(10);
        Assert.True(indicator.IsDestroyed);
    }

    [Fact]
    public void Standing_still_again_in_the_same_visit_opens_no_second_window_while_the_first_is_open()
    {
        var window = SceneObject.CreateTemplate("Grades Window", new RectTransform());
        window.AddComponent<Canvas>();
        window.AddComponent<CanvasModal>();
        world.World.Host.Runtime.Templates.Register("Game/Upgrades/CommonGradesModal", window);
        var (_, message, _) = UpgradesIntent();
        // The first acceptance opens the window; the same message is then used for the whole
        // visit.
        message.Progress.Value = 1f;
        var first = Assert.Single(modals.Stack);
        // a step and still again: accepted once more
        message.Progress.Value = 0.6f;
        message.Progress.Value = 1f;
        // The message does accept again, so it is the opening that is held back, not the
        // acceptance.
        Assert.Equal(IntentMessage.State.AcceptedProgress, message.CurrentState);
        Assert.Same(first, Assert.Single(modals.Stack));

        // Closed without its animation, so that a single step is enough before the same message
        // may open a new window.
        first.DisappearInstant();
        world.Steps();
        message.Progress.Value = 0.6f;
        message.Progress.Value = 1f;
        Assert.NotSame(first, Assert.Single(modals.Stack));
    }

    [Fact]
    public void The_accept_button_accepts_before_the_ring_is_full_and_a_missing_window_is_logged()
    {
        // No window is registered in this test, so the acceptance goes through but finds nothing
        // to open.
        var (indicator, message, _) = UpgradesIntent();
        message.Progress.Value = 0.3f;
        indicator.acceptButton!.Click();
        // The button leaves a state of its own, which keeps a click apart from a ring that filled
        // up.
        Assert.Equal(IntentMessage.State.AcceptedManually, message.CurrentState);
        Assert.Equal(["Cannot find modal prefab at 'Game/Upgrades/CommonGradesModal'"], world.Log.Errors);
        Assert.Empty(modals.Stack);
    }

    [Fact]
    public void A_damage_bar_whose_vacuum_lets_go_shrinks_its_amounts_while_a_swallowed_piece_sends_them_up()
    {
        // A piece of rank 1 holds out for more than ten frames here, long enough to look at a bar
        // that is part way.
        var kept = world.Spawn(Vector3.Zero, rank: 1, amounts: [("Coins", 2), ("Space", 1)]);
        world.Steps(10);
        var first = ui.GetComponentInChildren<DamageProgressIndicator>()!;
        Assert.Same(kept.Damageable, first.Damageable);
        var amounts = (TextLabel)first.moveOnFinish!;
        // one stat shown: its icon above its amount
        Assert.Equal("<sprite name=coins>\n2", amounts.Text);
        Assert.True(first.fill!.SceneObject.ActiveSelf);
        Assert.InRange(first.unfill!.FillAmount, 0.5f, 0.95f);
        // The two images share one circle: what one loses the other gains, so their fills add up
        // to 1.
        Assert.Equal(1f, first.fill.FillAmount + first.unfill.FillAmount, 4);

        // Out of reach the vacuum lets go, which ends the bar without the piece being swallowed.
        kept.MoveTo(VacuumWorld.Far);
        world.Steps(3);
        // Finished has three answers: null while the damage goes on, false when the vacuum let go
        // and true when the piece was swallowed.
        Assert.False(first.Finished);
        world.Steps(10);
        Assert.True(first.IsDestroyed);
        Assert.Equal(Vector3.Zero, amounts.Transform.LocalScale);

        var swallowed = world.Spawn(Vector3.Zero, rank: 1, amounts: [("Coins", 2), ("Bottles", 3), ("Space", 1)]);
        world.Steps(10);
        // The first bar may still be listed though destroyed, so it is filtered out before exactly
        // one is asked for.
        var second = ui.GetComponentsInChildren<DamageProgressIndicator>().Single(i => !i.IsDestroyed);
        var label = (TextLabel)second.moveOnFinish!;
        // With two stats to show, each gets its own line, and a no-break space holds the icon and
        // its amount together. Space is left out by ignoreIds.
        Assert.Equal("<sprite name=coins>\u00A02\n<sprite name=garbage>\u00A03", label.Text);
        // Taken before the end, as the base from which the rise is measured.
        var y = label.RectTransform.AnchoredPosition.Y;
        for (var i = 0; i < 60 && second.Finished is null; i++) world.Steps();
        Assert.True(second.Finished);
        // half way through the rise: higher and fainter, then gone
        world.Steps(5);
        // Five of the ten frames have run. The bounds lie strictly between the start and the full
        // rise of 30, so a jump straight to the end would fail.
        Assert.InRange(label.RectTransform.AnchoredPosition.Y, y + 3f, y + 29f);
        Assert.InRange(label.Alpha, 0.05f, 0.95f);
        world.Steps(10);
        Assert.True(second.IsDestroyed);
        Assert.True(swallowed.Object.IsDestroyed);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_piece_without_amounts_to_show_switches_the_amounts_off()
    {
        world.Spawn(Vector3.Zero, rank: 1, amounts: [("Space", 1)]);
        world.Steps(10);
        // The only amount is the ignored "Space", so nothing is left to list and the label is
        // disabled.
        Assert.False(ui.GetComponentInChildren<DamageProgressIndicator>()!.moveOnFinish!.Enabled);
    }

    [Fact]
    public void The_cargo_full_notice_pops_up_over_the_player_and_is_gone_when_the_cargo_may_tell_again()
    {
        world.Messages.Send(new CargoFullMessage(world.Cargo!, 1f));
        world.Steps();
        var notice = ui.GetComponentInChildren<CargoFullIndicator>()!;
        // The message names the cargo, but the notice floats over the player's entity.
        Assert.Same(world.Player.Transform, notice.GetComponent<WorldPivot>()!.Pivot);
        world.Steps(5);
        // Six frames since the message are 0.12 s, just past the 0.1 s of showing, so the notice
        // has its full size.
        Assert.Equal(1f, notice.Transform.LocalScale.X, 2);
        // That makes 56 frames, or 1.12 s, which is past the 1 given to the message.
        world.Steps(50);
        Assert.True(notice.IsDestroyed);
    }
}
