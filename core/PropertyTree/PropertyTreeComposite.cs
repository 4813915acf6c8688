using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>
/// A tree made of other tree assets: named parts stay as children, anonymous parts lend their children; the merged
/// list is rebuilt (and sorted) whenever a part changes.
/// </summary>
public class PropertyTreeComposite : PropertyTreeAsset
{
    [Authored] public PropertyTreeAsset[] sub = [];
    private IReadOnlyList<IPropertyTree> flatSub = [];

    /// <summary>The configured parts.</summary>
    public IReadOnlyList<PropertyTreeAsset> RawSub => sub;

    public override IReadOnlyList<IPropertyTree> Sub => flatSub;

    protected override void OnEnable()
    {
        foreach (var part in sub) part.Changed += UpdateSub;
        UpdateSub();
        UpdateParent(Parent);
    }

    public void UpdateSub()
    {
        var allNamed = true;
        foreach (var part in sub)
        {
            if (PropertyTreeUtility.HasId(part)) continue;
            allNamed = false;
            break;
        }
        if (allNamed)
        {
            flatSub = sub;
        }
        else
        {
            var list = new List<IPropertyTree>(sub.Length * 2);
            foreach (var part in sub)
            {
                if (PropertyTreeUtility.HasId(part)) list.Add(part);
                else list.AddRange(part);
            }
            list.Sort(PropertyTreeUtility.Compare);
            flatSub = list;
        }
        NotifyChanged();
    }
}
