/*
 * Checks what a clone takes over from its template and what it gets anew. Heap carries one field
 * for each kind of value under test: fields marked Authored are copied, with references inside the
 * template pointed at the clone's own objects, while unmarked fields keep their initial values.
 * Behaviours on a template don't wake; their copies do as soon as they are active. No frame is
 * stepped here, because Awake runs within Instantiate or SetActive. The last test covers the store
 * that builds templates on demand.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Templates;

public sealed class TemplateCloneTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Palette : DataAsset
    {
        /// <summary>
        /// Counts OnEnable calls, so a clone that made its own copy of the asset would show up as a
        /// second load.
        /// </summary>
        public int Loads;
        protected override void OnEnable() => Loads++;
    }

    /// <summary>
    /// A plain class, neither asset nor component, so the clone has to copy it deeply, including
    /// its list and the object behind Next.
    /// </summary>
    private sealed class Condition
    {
        public string Id = "";
        public List<int> Values = [];
        public Condition? Next;
    }

    private sealed class Heap : Behaviour
    {
        [Authored] public int Capacity;
        [Authored] public Transform? Anchor;
        [Authored] public Heap? Self;
        [Authored] public Palette? Palette;
        [Authored] public SceneObject? OtherTemplate;
        [Authored] public Condition? Condition;
        [Authored] public Transform[] Points = [];
        [Authored] public Vector3 Offset;
        /// <summary>
        /// Without the Authored mark this field is not copied: the template's 99 is left behind and
        /// the clone starts at 7.
        /// </summary>
        public int RuntimeCounter = 7;
        public bool Awoken;
        protected override void Awake() => Awoken = true;
    }

    [Fact]
    public void Clone_gets_fresh_runtime_fields_remapped_inner_references_and_shared_assets()
    {
        var palette = DataAsset.Create<Palette>();
        var other = SceneObject.CreateTemplate("Other");
        var template = SceneObject.CreateTemplate("Heap");
        template.Tag = "Heap";
        template.Layer = 3;
        var anchor = new SceneObject("Anchor", template.Transform);
        anchor.Transform.LocalPosition = new Vector3(1, 2, 3);
        var heap = template.AddComponent<Heap>();
        heap.Capacity = 12;
        heap.Anchor = anchor.Transform;
        heap.Self = heap;
        heap.Palette = palette;
        heap.OtherTemplate = other;
        // Holds both a child and the root, so remapping has to reach into arrays and cover the
        // root as well.
        heap.Points = [anchor.Transform, template.Transform];
        heap.Offset = new Vector3(0, 1, 0);
        var shared = new Condition { Id = "b" };
        heap.Condition = new Condition { Id = "a", Values = [1, 2], Next = shared };
        heap.RuntimeCounter = 99;

        var clone = SceneObject.Instantiate(template, position: new Vector3(5, 0, 0));
        var copy = clone.GetComponent<Heap>()!;

        Assert.False(heap.Awoken);
        Assert.True(copy.Awoken);
        Assert.Equal(7, copy.RuntimeCounter);
        Assert.Equal(12, copy.Capacity);
        Assert.Equal(new Vector3(0, 1, 0), copy.Offset);
        Assert.Equal(("Heap", 3), (clone.Tag, clone.Layer));
        var cloneAnchor = clone.Transform.GetChild(0);
        Assert.Same(cloneAnchor, copy.Anchor);
        Assert.Same(copy, copy.Self);
        Assert.Equal([cloneAnchor, clone.Transform], copy.Points);
        // The clone's root is at (5, 0, 0) and the anchor's local offset is (1, 2, 3), which gives
        // (6, 2, 3).
        Assert.Equal(new Vector3(6, 2, 3), cloneAnchor.Position);
        Assert.Same(palette, copy.Palette);
        Assert.Equal(1, palette.Loads);
        // This template lies outside the cloned hierarchy, so the reference is kept and not
        // remapped.
        Assert.Same(other, copy.OtherTemplate);
        Assert.NotSame(heap.Condition, copy.Condition);
        Assert.Equal("a", copy.Condition!.Id);
        Assert.NotSame(heap.Condition.Values, copy.Condition.Values);
        Assert.Equal([1, 2], copy.Condition.Values);
        Assert.NotSame(shared, copy.Condition.Next);
        Assert.Equal("b", copy.Condition.Next!.Id);

        // Changing the copy's list must leave the template untouched, or later clones would
        // inherit the change.
        copy.Condition.Values.Add(3);
        Assert.Equal([1, 2], heap.Condition.Values);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_under_the_parent()
    {
        var template = SceneObject.CreateTemplate("Root");
        var child = new SceneObject("Child", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var heap = child.AddComponent<Heap>();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1, 0, 0);

        // Passing a component clones the object it sits on, here Child without its Root, and
        // returns the clone's matching component.
        var copy = SceneObject.Instantiate(heap, parent.Transform);

        Assert.Equal("Child", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The child's local (0, 0, 2) is kept under its new parent at (1, 0, 0), which gives (1,
        // 0, 2).
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
        Assert.True(copy.Awoken);
    }

    [Fact]
    public void Inactive_template_objects_stay_inactive_in_the_clone()
    {
        var template = SceneObject.CreateTemplate("Root");
        var hidden = new SceneObject("Hidden", template.Transform);
        hidden.SetActive(false);
        var heap = hidden.AddComponent<Heap>();

        var clone = SceneObject.Instantiate(template);

        var copy = clone.Transform.GetChild(0).SceneObject;
        Assert.False(copy.ActiveSelf);
        // Awake is held back while the object is inactive and runs at the first SetActive(true).
        Assert.False(copy.GetComponent<Heap>()!.Awoken);
        copy.SetActive(true);
        Assert.True(copy.GetComponent<Heap>()!.Awoken);
        Assert.False(heap.Awoken);
    }

    [Fact]
    public void Template_store_builds_lazily_and_loads_by_path()
    {
        var builds = 0;
        // Registering only stores the factory; the first Load runs it, and later loads of the path
        // reuse the built template, whether they ask for a component or the object.
        host.Runtime.Templates.Register("Game/Quests/UI/QuestsThreadModal", () =>
        {
            builds++;
            var t = SceneObject.CreateTemplate("QuestsThreadModal");
            t.AddComponent<Heap>();
            return t;
        });
        Assert.Equal(0, builds);
        Assert.NotNull(host.Runtime.Templates.Load<Heap>("Game/Quests/UI/QuestsThreadModal"));
        Assert.NotNull(host.Runtime.Templates.Load("Game/Quests/UI/QuestsThreadModal"));
        Assert.Equal(1, builds);
        // An unregistered path gives null, not an exception, so callers have to check the result.
        Assert.Null(host.Runtime.Templates.Load("Missing/Path"));
    }
}
