namespace Engine.UI;

/// <summary>A layout controller that drives its own rectangle (runs before the controllers of the children).</summary>
public interface ILayoutSelfController : ILayoutController
{
}
