using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>One item of a <see cref="Dropdown"/>: it finds its toggle and the dropdown above it on creation and registers with it.</summary>
public sealed class DropdownItem : Behaviour
{
    private Dropdown? dropdown;

    public Toggle? Toggle { get; private set; }

    public Dropdown? Dropdown => dropdown;

    protected override void Awake()
    {
        Toggle = GetComponent<Toggle>();
        dropdown = Transform.Parent?.SceneObject.GetComponentInParent<Dropdown>(includeInactive: true);
        dropdown?.Register(this);
    }

    protected override void OnDestroy()
    {
        if (dropdown is { IsDestroyed: false }) dropdown.Unregister(this);
    }
}
