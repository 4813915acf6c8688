namespace Engine.UI;

/// <summary>Keeps its element out of its parent's layout group when <see cref="IgnoreLayout"/> is true.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
