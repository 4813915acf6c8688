using Core.Ids;
using Engine.Logging;
using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>A tree that exposes the children of one of its variants; every tree of a variants group switches together.</summary>
public class VaryingPropertyTree : PropertyTreeAsset
{
    [Authored] public string variantsGroup = string.Empty;
    [Authored] public VariantInfo[] variants = [];
    private PropertyTreeAsset? chosenPropertyTree;

    public override IReadOnlyList<IPropertyTree> Sub => (IReadOnlyList<IPropertyTree>?)chosenPropertyTree?.Sub ?? [];

    public string VariantsGroup => variantsGroup;
    public int VariantsCount => variants.Length;
    public IEnumerable<string> VariantIds => variants.Select(v => v.variantId);
    public IEnumerable<PropertyTreeAsset?> VariantTrees => variants.Select(v => v.propertyTree);

    /// <summary>The tree of the chosen variant, or null while none is chosen.</summary>
    public PropertyTreeAsset? ChosenPropertyTree => chosenPropertyTree;

    /// <summary>Chooses the first variant whose id equals <paramref name="variantId"/> as identifiers; a missing one is logged and the first variant is used.</summary>
    public void SetVariant(string variantId)
    {
        foreach (var variant in variants)
        {
            if (!IdUtility.EqualsId(variant.variantId, variantId)) continue;
            chosenPropertyTree = variant.propertyTree;
            UpdateParent(Parent);
            NotifyChanged();
            return;
        }
        Log.Error("Varying '" + variantsGroup + "' variant '" + variantId + "' is missing");
        chosenPropertyTree = variants.Length > 0 ? variants[0].propertyTree : null;
        UpdateParent(Parent);
    }
}
