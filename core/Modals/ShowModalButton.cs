using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Core.Modals;

/// <summary>Shows a window from its template when the button of its scene object is clicked.</summary>
public sealed class ShowModalButton : Behaviour
{
    [Authored] public Modal? modalTemplate;

    private ModalsManager? modals;

    [Inject]
    public void Inject(ModalsManager modalsManager) => modals = modalsManager;

    protected override void Awake()
    {
        if (TryGetComponent<Button>(out var button)) button.AddClickHandler(ShowModal);
    }

    public void ShowModal()
    {
        if (modals is null || modalTemplate is null) return;
        modals.Show(modalTemplate);
    }
}
