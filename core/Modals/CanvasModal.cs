using Engine.UI;

namespace Core.Modals;

/// <summary>A modal window drawn by the canvas of its own scene object; its draw order is the canvas's sorting order.</summary>
public sealed class CanvasModal : Modal
{
    private Canvas? canvas;

    public override int DrawOrder
    {
        get => Canvas?.SortingOrder ?? 0;
        set
        {
            if (Canvas is { } c) c.SortingOrder = value;
        }
    }

    // taken on creation; a window that was never awakened (an inactive template) takes it when first asked
    private Canvas? Canvas => canvas ??= GetComponent<Canvas>();

    protected override void Awake() => canvas = GetComponent<Canvas>();
}
