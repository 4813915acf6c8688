using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>Keeps its rectangle out of its parent's layout group.</summary>
public sealed class IgnoreLayout : Behaviour, ILayoutIgnorer
{
    bool ILayoutIgnorer.IgnoreLayout => IsActiveAndEnabled;
}
