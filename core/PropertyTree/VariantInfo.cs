using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>One variant of a varying tree: its id and the tree asset holding its children.</summary>
[Serializable]
public sealed class VariantInfo
{
    [Authored] public string variantId = string.Empty;
    [Authored] public PropertyTreeAsset? propertyTree;

    public VariantInfo() { }

    public VariantInfo(string variantId, PropertyTreeAsset propertyTree)
    {
        this.variantId = variantId;
        this.propertyTree = propertyTree;
    }
}
