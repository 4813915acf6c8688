using System.Collections;
using Core.Mutables;
using Core.Persistence;
using Core.Utility;
using Engine.Device;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tasks;

namespace Core.PropertyTree;

/// <summary>
/// A tree asset whose children (the designer's defaults) can be replaced by a table fetched with a plain GET:
/// "text/tsv" and "text/csv" bodies are parsed with the table grammar of <see cref="PropertyTable"/>; anything else
/// changes nothing. Nothing fetched is stored, so every run starts from the defaults.
/// </summary>
public class PropertyTreeRemote : PropertyTreeAsset
{
    [Authored] public FetchTrigger fetchMode;
    [Authored] public string url = string.Empty;
    [Authored] public bool tableKeysVertical = true;
    [Authored] public IPropertyParser[] allowedProperties = [];
    [Authored] public IPropertyTree[] sub = [];

    private readonly Mutable<bool> isFetching = new(false);

    public override IReadOnlyList<IPropertyTree> Sub => sub;

    /// <summary>True from the start of a fetch until it has ended, successfully or not.</summary>
    public IReadOnlyMutable<bool> IsFetching => isFetching;

    protected override void OnEnable()
    {
        UpdateParent(Parent);
        if (((BuildMode)fetchMode).MatchCurrent()) Fetch();
    }

    /// <summary>Starts the fetch routine now; the fetched table replaces the children.</summary>
    public void Fetch() => PlayerLoopUtility.Start(FetchRoutine(null));

    /// <summary>Fetches and parses the table without replacing the children; yields the tree or nothing.</summary>
    public ValueTask<IPropertyTree?> FetchAsync()
    {
        var completion = new FrameCompletionSource<IPropertyTree?>();
        if (PlayerLoopUtility.Start(FetchRoutine(tree => completion.TrySetResult(tree))) is null) completion.TrySetResult(null);
        return completion.Task;
    }

    private IEnumerator FetchRoutine(Action<IPropertyTree?>? callback)
    {
        isFetching.Value = true;
        try
        {
            var request = WebRequests.GetAsync(url);
            while (!request.IsCompleted) yield return null;
            var response = request.Result;
            if (!response.IsSuccess)
            {
                Log.Error(response.Error!);
                yield break;
            }
            IPropertyTree? tree;
            switch (response.ContentType)
            {
                case "text/tsv" or "text/tab-separated-values":
                    if (!TryParseTable(response.Text, '\t', out tree)) yield break;
                    break;
                case "text/csv" or "text/comma-separated-values":
                    if (!TryParseTable(response.Text, ',', out tree)) yield break;
                    break;
                default:
                    tree = ParseJson(response.Text);
                    break;
            }
            if (callback != null) callback(tree);
            else if (tree != null) Replace(tree);
        }
        finally
        {
            isFetching.Value = false;
        }
    }

    /// <summary>Text to tree; an unreadable table is logged and gives nothing.</summary>
    public IPropertyTree? ParseTable(string text, char separator) => TryParseTable(text, separator, out var tree) ? tree : null;

    private bool TryParseTable(string text, char separator, out IPropertyTree? tree)
    {
        if (PropertyTable.TryParse(id, text, separator, tableKeysVertical, ParseProperty, out var parsed, out var error))
        {
            tree = parsed;
            return true;
        }
        Log.Error(error!);
        tree = null;
        return false;
    }

    /// <summary>JSON tables are not read.</summary>
    public IPropertyTree? ParseJson(string text) => null;

    public bool TryParseProperty(string propertyId, IReadOnlyList<string?> cells, out IPropertyTree? tree) =>
        PropertyTable.TryParseProperty(allowedProperties, propertyId, cells, out tree);

    private IPropertyTree? ParseProperty(string propertyId, IReadOnlyList<string?> cells) =>
        TryParseProperty(propertyId, cells, out var tree) ? tree : null;

    /// <summary>The children become exactly the children of <paramref name="source"/>; containing trees re-read them.</summary>
    public void Replace(IPropertyTree source)
    {
        var children = new IPropertyTree[source.Count];
        for (var i = 0; i < children.Length; i++) children[i] = source[i];
        sub = children;
        UpdateParent(Parent);
        NotifyChanged();
    }
}
