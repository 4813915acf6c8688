using System.Diagnostics.CodeAnalysis;
using Core.Mutables;
using Engine;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Engine.Templates;

namespace Core.Modals;

/// <summary>
/// The stack of modal windows, bottom first. It creates windows from templates under one "Modals" object, passes
/// arguments to a new window through a child scope, gives each window its draw order from its place in the stack and
/// publishes the top window. Any number of windows may be open; the most recently shown or raised one is on top, and a
/// window leaves the stack when it has disappeared.
/// </summary>
public sealed class ModalsManager : IStartable, IDisposable
{
    private readonly ModalsConfig config;
    private readonly IResolver container;
    private readonly List<Modal> modals = [];
    private readonly Mutable<Modal?> topModal = new();
    private readonly Transform modalsContainer;

    public ModalsManager(ModalsConfig config, IResolver container)
    {
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.container = container ?? throw new ArgumentNullException(nameof(container));
        modalsContainer = new SceneObject("Modals").Transform;
    }

    /// <summary>The open windows, bottom first.</summary>
    public IReadOnlyList<Modal> Stack => modals;

    /// <summary>The top window; empty when none is open.</summary>
    public IReadOnlyMutable<Modal?> TopModal => topModal;

    /// <summary>Shows the initial window, if one is set.</summary>
    public void Start()
    {
        if (config.InitialModalTemplate != null) Show(config.InitialModalTemplate);
    }

    /// <summary>
    /// Shows a window made from <paramref name="modalTemplate"/> on top of the stack, its components injected from a
    /// child scope that also holds the window itself (as <see cref="Modal"/>) and every argument (under its run-time
    /// type and its interfaces). A unique template already in the stack is raised and injected again with the new
    /// arguments instead, without appearing again.
    /// </summary>
    public Modal Show(Modal modalTemplate, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(modalTemplate);
        Modal? modal = null;
        var scope = container.CreateScope(builder =>
        {
            // called only when something is injected, so it sees the window chosen below
            builder.Register(typeof(Modal), _ => modal!, Lifetime.Singleton).ExternallyOwned();
            builder.RegisterArguments(args ?? []);
        }, container.Name + "/" + modalTemplate.Name);

        if (modalTemplate.IsUnique && TryFindShown(modalTemplate, out var shown))
        {
            modal = shown;
            modal.Own(scope);
            BringToTop(modal);
            scope.InjectHierarchy(modal.SceneObject);
            return modal;
        }

        var index = IndexOf(modalTemplate.SceneObject.Components, modalTemplate);
        SceneObject.Instantiate(modalTemplate.SceneObject, modalsContainer, beforeActivate: clone =>
        {
            modal = (Modal)clone.Components[index];
            scope.InjectHierarchy(clone);
        });
        var created = modal!;
        // the scope's objects live as long as the window
        created.Own(scope);
        created.Init(modalTemplate);
        created.Disappeared.AddListener(() => Remove(created));
        modals.Add(created);
        BringToTop(modals.Count - 1);
        return created;
    }

    /// <summary>
    /// Shows the window whose template lies in the template store at the path of <typeparamref name="TModalBehaviour"/>'s
    /// full name with dots turned into slashes (Game.Quests.UI.QuestsThreadModal: "Game/Quests/UI/QuestsThreadModal")
    /// and returns its <typeparamref name="TModalBehaviour"/> component; nothing, with an error in the log, when there
    /// is no such template or it lacks the component.
    /// </summary>
    public TModalBehaviour? Show<TModalBehaviour>(params object[] args) where TModalBehaviour : class
    {
        var path = typeof(TModalBehaviour).FullName!.Replace('.', '/');
        var templates = container.Resolve<TemplateStore>();
        var template = templates.Load<Modal>(path);
        if (template is null)
        {
            Log.Error(string.Format("Cannot find modal prefab at '{0}'", path), config);
            return null;
        }
        if (template.GetComponent<TModalBehaviour>() is null)
        {
            Log.Error(string.Format("No {0} component on prefab at '{1}'", typeof(TModalBehaviour).Name, path), config);
            return null;
        }
        return Show(template, args).GetComponent<TModalBehaviour>();
    }

    /// <summary>The <typeparamref name="T"/> component of the lowest window in the stack that carries one.</summary>
    public bool TryFind<T>([NotNullWhen(true)] out T? modalComponent) where T : class
    {
        for (var i = 0; i < modals.Count; i++)
        {
            if (modals[i].IsDestroyed) continue;
            var found = modals[i].GetComponent<T>();
            if (found is null) continue;
            modalComponent = found;
            return true;
        }
        modalComponent = null;
        return false;
    }

    /// <summary>Raises a window of the stack to the top; a window that is not in the stack is ignored.</summary>
    public void BringToTop(Modal modal)
    {
        for (var i = modals.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(modals[i], modal)) continue;
            BringToTop(i);
            return;
        }
    }

    /// <summary>Raises the window at <paramref name="modalIndex"/> to the top of the stack and of its siblings.</summary>
    public void BringToTop(int modalIndex)
    {
        var modal = modals[modalIndex];
        if (modalIndex < modals.Count - 1)
        {
            modals.RemoveAt(modalIndex);
            modals.Add(modal);
        }
        UpdateDrawOrder();
        if (!modal.IsDestroyed) modal.Transform.SetAsLastSibling();
    }

    internal void Remove(Modal modal)
    {
        for (var i = modals.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(modals[i], modal)) continue;
            Remove(i);
            return;
        }
    }

    internal void Remove(int index)
    {
        modals.RemoveAt(index);
        UpdateDrawOrder();
    }

    internal int GetDrawOrder(int index) => config.DrawOrderStart + index * config.DrawOrderStep;

    /// <summary>Numbers the windows by their place in the stack and publishes the top one.</summary>
    internal void UpdateDrawOrder()
    {
        for (var i = 0; i < modals.Count; i++)
            if (!modals[i].IsDestroyed) modals[i].DrawOrder = GetDrawOrder(i);
        topModal.Value = modals.Count > 0 ? modals[^1] : null;
    }

    /// <summary>Destroys every window (without their disappearance or its events), then the container object.</summary>
    public void Dispose()
    {
        var open = modals.ToArray();
        modals.Clear();
        foreach (var modal in open)
            if (!modal.SceneObject.IsDestroyed) EngineObject.DestroyImmediate(modal.SceneObject);
        if (!modalsContainer.SceneObject.IsDestroyed) EngineObject.DestroyImmediate(modalsContainer.SceneObject);
    }

    private bool TryFindShown(Modal template, [NotNullWhen(true)] out Modal? shown)
    {
        for (var i = 0; i < modals.Count; i++)
        {
            if (!modals[i].IsSource(template)) continue;
            // the first match decides; a window whose object is gone is made anew
            shown = modals[i].SceneObject.IsDestroyed ? null : modals[i];
            return shown != null;
        }
        shown = null;
        return false;
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (var i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], component)) return i;
        throw new ArgumentException($"{component.Name} is not attached to its template.", nameof(component));
    }
}
