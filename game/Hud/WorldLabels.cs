using Core.UI;
using Engine.Injection;
using Engine.Localization;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Entities;
using Game.Intents;
using Game.World;

namespace Game.Hud;

/// <summary>
/// Puts the world's labels into the head-up display's world marks: a fill label over every heap at work and a price
/// label over every purchase pad, made from their templates as the heaps and pads appear in the scene (a bought heap's
/// body comes later) and the required level over every gate that the player's level keeps locked, each shown while
/// its object is active and, for a pad, while its entity is for sale, for a gate while it is locked.
/// </summary>
public sealed class WorldLabels : Behaviour
{
    public const float LookSeconds = 0.5f;

    [Authored] public WorldMarksContainer? container;
    /// <summary>A world mark with a <see cref="SpawnAreaFillIndicator"/>.</summary>
    [Authored] public SceneObject? fillLabelTemplate;
    /// <summary>A world mark with a <see cref="LocalizedTextBinding"/> whose string has the variable "0".</summary>
    [Authored] public SceneObject? priceLabelTemplate;
    /// <summary>A world mark with a <see cref="LocalizedTextBinding"/> whose string has the integer variable "0".</summary>
    [Authored] public SceneObject? gateLabelTemplate;
    /// <summary>Panels of the display that the labels pass under: the panels are see-through, so a label under one is hidden.</summary>
    [Authored] public RectTransform[] covers = [];
    /// <summary>Lists whose shown items hide the labels under them like <see cref="covers"/> (the list itself may be mostly empty).</summary>
    [Authored] public RectTransform[] coverLists = [];

    private readonly List<(SceneObject Target, SceneObject Label, WorldMark? Mark, AlphaGroup? Group, ProximityIntentUpgradeEntity? Pad, Gates? Gate)> labels = [];
    private readonly HashSet<Component> labelled = new(ReferenceEqualityComparer.Instance);
    private readonly List<GarbageSpawnerFill> fills = [];
    private readonly List<ProximityIntentUpgradeEntity> pads = [];
    private readonly List<GatesLockByPlayerLevel> locks = [];
    private readonly List<Rect> coverAreas = [];
    private IResolver? resolver;
    private SceneEntity? scene;
    private float nextLook;

    public int Count => labels.Count;

    [Inject]
    public void Inject(IResolver container, SceneEntity sceneEntity)
    {
        resolver = container;
        scene = sceneEntity;
    }

    protected override void LateUpdate()
    {
        if (Time.TimeSeconds >= nextLook)
        {
            nextLook = Time.TimeSeconds + LookSeconds;
            Look();
        }
        MeasureCovers();
        for (var i = labels.Count - 1; i >= 0; i--)
        {
            var (target, label, mark, group, pad, gate) = labels[i];
            if (target.IsDestroyed || label.IsDestroyed)
            {
                if (!label.IsDestroyed) Destroy(label);
                labels.RemoveAt(i);
                continue;
            }
            // a label whose object is off screen is not pinned to the screen's edge
            var shown = target.ActiveInHierarchy && (pad is null || pad.IsForSale) && (gate is null || gate.IsLocked.Value) && (mark is null || mark.IsInside.Value)
                && !Covered(label);
            // hidden by its alpha: the container goes on placing it, and tells when it is back on screen
            if (group != null) group.Alpha = shown ? 1f : 0f;
        }
    }

    /// <summary>The shown covers and cover-list items where they are this frame, measured once for all the labels.</summary>
    private void MeasureCovers()
    {
        coverAreas.Clear();
        for (var i = 0; i < covers.Length; i++)
            if (covers[i] is { IsDestroyed: false } cover && cover.SceneObject.ActiveInHierarchy) coverAreas.Add(cover.CanvasRect);
        for (var i = 0; i < coverLists.Length; i++)
        {
            if (coverLists[i] is not { IsDestroyed: false } list || !list.SceneObject.ActiveInHierarchy) continue;
            var items = list.Children;
            for (var j = 0; j < items.Count; j++)
                if (items[j] is RectTransform item && item.SceneObject.ActiveInHierarchy) coverAreas.Add(item.CanvasRect);
        }
    }

    /// <summary>Whether <paramref name="label"/> (as the container placed it last) lies partly under a cover or a shown item of a cover list.</summary>
    private bool Covered(SceneObject label)
    {
        if (coverAreas.Count == 0 || label.Transform is not RectTransform rect) return false;
        var area = rect.CanvasRect;
        for (var i = 0; i < coverAreas.Count; i++)
            if (Overlap(area, coverAreas[i])) return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void Look()
    {
        if (scene is null || scene.IsDestroyed || container is null || resolver is null) return;
        Gather(scene.SceneObject);
        if (fillLabelTemplate != null)
        {
            for (var i = 0; i < fills.Count; i++)
            {
                var fill = fills[i];
                if (fill.GarbageSpawner is null || !labelled.Add(fill)) continue;
                var label = Make(fillLabelTemplate, fill.Transform);
                if (label.GetComponent<SpawnAreaFillIndicator>() is { } indicator) indicator.garbageSpawnerFill = fill;
                labels.Add((fill.SceneObject, label, label.GetComponent<WorldMark>(), label.GetComponent<AlphaGroup>(), null, null));
            }
            fills.Clear();
        }
        if (priceLabelTemplate != null)
        {
            for (var i = 0; i < pads.Count; i++)
            {
                var pad = pads[i];
                if (!labelled.Add(pad)) continue;
                var label = Make(priceLabelTemplate, pad.Transform);
                if (label.GetComponentInChildren<LocalizedTextBinding>(includeInactive: true) is { } binding)
                {
                    pad.priceLabel = binding;
                    if (pad.GradableEntity?.SelfGrade is { } grade) pad.UpdatePrice(grade.LevelStat.Value);
                }
                labels.Add((pad.SceneObject, label, label.GetComponent<WorldMark>(), label.GetComponent<AlphaGroup>(), pad, null));
            }
            pads.Clear();
        }
        if (gateLabelTemplate != null)
        {
            for (var i = 0; i < locks.Count; i++)
            {
                var gateLock = locks[i];
                if (!labelled.Add(gateLock)) continue;
                var label = Make(gateLabelTemplate, gateLock.Transform);
                gateLock.ShowHint(label.GetComponentInChildren<LocalizedTextBinding>(includeInactive: true));
                labels.Add((gateLock.SceneObject, label, label.GetComponent<WorldMark>(), label.GetComponent<AlphaGroup>(), null, gateLock.GetComponent<Gates>()));
            }
            locks.Clear();
        }
    }

    /// <summary>The heap fills, pads and gate locks (those with a label template) of an active object and of its active descendants, in one walk.</summary>
    private void Gather(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        if (fillLabelTemplate != null) obj.GetComponents(fills);
        if (priceLabelTemplate != null) obj.GetComponents(pads);
        if (gateLabelTemplate != null) obj.GetComponents(locks);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i].SceneObject);
    }

    /// <summary>A label under the container, marking <paramref name="target"/>.</summary>
    private SceneObject Make(SceneObject template, Transform target)
    {
        // its Start (which reads what is set here) comes later in the frame
        var label = resolver!.Instantiate(template, container!.Transform);
        if (label.GetComponent<WorldMark>() is { } mark) mark.WorldPivot = target;
        return label;
    }
}
