using Core.Mutables;
using Engine;
using Engine.Scenes;

namespace Core.Modals;

/// <summary>
/// The root component of a window lying over the game view (the head-up display, upgrade and quest windows, cutscene
/// overlays). The window's own components sit beside it on the same scene object. It enters with its appearer before
/// its first frame and leaves through <see cref="Disappear"/>: <see cref="WillDisappear"/> fires once when it starts to
/// leave, <see cref="Disappeared"/> after its scene object has been destroyed.
/// </summary>
public abstract class Modal : Behaviour, IDisposable
{
    private static readonly Action NoCompletion = static () => { };

    [Authored] public bool unique;
    [Authored] public IModalAppearer? appearer;
    [Authored] public AuthoredEvent willDisappear = new();
    [Authored] public AuthoredEvent disappeared = new();

    private readonly Mutable<bool> isDisappearing = new(false);
    private Modal? sourceTemplate;
    private Action? disappearInstant;

    /// <summary>At most one window of this template in the stack; showing it again raises the existing one.</summary>
    public bool IsUnique => unique;

    /// <summary>Invoked once when the window starts to leave.</summary>
    public AuthoredEvent WillDisappear => willDisappear;

    /// <summary>Invoked after the window's scene object has been destroyed.</summary>
    public AuthoredEvent Disappeared => disappeared;

    /// <summary>True from the moment the window starts to leave.</summary>
    public IReadOnlyMutable<bool> IsDisappearing => isDisappearing;

    /// <summary>The window's place in the drawing order.</summary>
    public abstract int DrawOrder { get; set; }

    /// <summary>Whether this window was made from <paramref name="template"/>.</summary>
    public bool IsSource(Modal template) => ReferenceEquals(sourceTemplate, template);

    /// <summary>Remembers the template the window was made from and takes its name.</summary>
    internal void Init(Modal template)
    {
        sourceTemplate = template;
        SceneObject.Name = template.SceneObject.Name;
    }

    protected override void Start() => appearer?.Appear(NoCompletion);

    /// <summary>
    /// Starts the window's leaving: with an appearer it plays the disappearance and then destroys the window; without
    /// one, or when it is leaving already (cutting the running disappearance short), it destroys the window at once.
    /// </summary>
    public void Disappear()
    {
        if (isDisappearing.Value || appearer is null)
        {
            DisappearInstant();
            return;
        }
        isDisappearing.Value = true;
        willDisappear.Invoke();
        appearer.Disappear(disappearInstant ??= DisappearInstant);
    }

    /// <summary>Destroys the window at once (announcing its leaving first if it had not started), then invokes <see cref="Disappeared"/>.</summary>
    public void DisappearInstant()
    {
        // a disappearance cut short completes later and finds the window gone
        var owner = SceneObject;
        if (owner.IsDestroyed) return;
        if (!isDisappearing.Value)
        {
            isDisappearing.Value = true;
            willDisappear.Invoke();
            if (owner.IsDestroyed) return;
        }
        DestroyImmediate(owner);
        disappeared.Invoke();
    }

    /// <summary>Makes the window leave while its scene object still exists.</summary>
    public void Dispose()
    {
        if (!SceneObject.IsDestroyed) Disappear();
    }
}
