using Engine.Animation;
using Engine.Logging;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>A door that opens (animator bool "isOpen") while the player is inside its trigger volume.</summary>
public sealed class GatesOpening : Behaviour
{
    public const string IsOpen = "isOpen";

    [Authored] public Animator? animator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != CustomerEmotionsController.PlayerTag) return;
        animator?.SetBool(IsOpen, true);
        Log.Warning("Open");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != CustomerEmotionsController.PlayerTag) return;
        animator?.SetBool(IsOpen, false);
        Log.Warning("Closed");
    }
}
