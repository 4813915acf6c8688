using Engine.Animation;
using Engine.Injection;
using Engine.Input;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>
/// The player's vacuum models, one shown at a time: the keys 1 to 5 pick models 0 to 4; the character's animator gets
/// the picked model's override controller, and the model's own animator bool "isOn" follows whether the character
/// moves (its animator's "Speed" above 0).
/// </summary>
public sealed class VacuumSwitch : Behaviour
{
    [Authored] public Animator? animator;
    [Authored] public SceneObject[] vacuums = [];
    [Authored] public AnimatorOverrideController?[] overrides = [];

    private InputSystem? input;
    private int selected;
    private Animator? selectedAnimator;

    public int Selected => selected;

    [Inject]
    public void Inject(InputSystem inputSystem) => input = inputSystem;

    protected override void Start()
    {
        for (var i = 0; i < vacuums.Length; i++) vacuums[i]?.SetActive(false);
        Select(0);
    }

    public void Select(int index)
    {
        if (index < 0 || index >= vacuums.Length) return;
        selected = index;
        selectedAnimator = vacuums[index]?.GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Update()
    {
        if (input != null)
            for (var i = 0; i < 5; i++)
                if (input.GetKeyDown(Key.Alpha1 + i)) Select(i);
        for (var i = 0; i < vacuums.Length; i++)
            if (vacuums[i] != null && vacuums[i].ActiveSelf != (i == selected)) vacuums[i].SetActive(i == selected);
        if (animator == null) return;
        if (selected < overrides.Length && overrides[selected] is { } controller && !ReferenceEquals(animator.Controller, controller)) animator.Controller = controller;
        selectedAnimator?.SetBool("isOn", animator.GetFloat("Speed") > 0f);
    }
}
