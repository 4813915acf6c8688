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
/// changes nothing and is logged as refused. Every fetch logs one line: the rows read and where from, or why the
/// local table is kept. Addresses are logged without user information or query. Nothing fetched is stored, so every
/// run starts from the defaults.
/// </summary>
public class PropertyTreeRemote : PropertyTreeAsset
{
    [Authored] public FetchTrigger fetchMode;
    [Authored] public string url = string.Empty;
    [Authored] public bool tableKeysVertical = true;
    [Authored] public IPropertyParser[] allowedProperties = [];
    [Authored] public IPropertyTree[] sub = [];

    private readonly Mutable<bool> isFetching = new(false);
    private int records;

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

    /// <summary>
    /// Fetches and parses the table without replacing the children; yields the tree, or nothing when the fetch
    /// failed or the answer was not a table (the reason is logged).
    /// </summary>
    public ValueTask<IPropertyTree?> FetchAsync()
    {
        var completion = new FrameCompletionSource<IPropertyTree?>();
        if (PlayerLoopUtility.Start(FetchRoutine(tree => completion.TrySetResult(tree))) is null) completion.TrySetResult(null);
        return completion.Task;
    }

    /// <summary>The table's name in log lines: the asset's own name (for example Economy/A), else its id.</summary>
    private string TableName => !string.IsNullOrEmpty(Name) && Name != GetType().Name ? Name : string.IsNullOrEmpty(id) ? Name : id;

    private IEnumerator FetchRoutine(Action<IPropertyTree?>? callback)
    {
        isFetching.Value = true;
        IPropertyTree? tree = null;
        try
        {
            var address = WebRequests.Describe(url);
            var request = WebRequests.GetAsync(url);
            while (!request.IsCompleted) yield return null;
            var response = request.Result;
            if (!response.IsSuccess)
            {
                Log.ErrorFormat("Table {0} could not be fetched from {1}: {2}; keeping the local table.", TableName, address, response.Error!.TrimEnd('.'));
                yield break;
            }
            var source = response.WasRedirected ? $"{WebRequests.Describe(response.FinalUrl)} (redirected from {address})" : address;
            var separator = response.ContentType switch
            {
                "text/tsv" or "text/tab-separated-values" => '\t',
                "text/csv" or "text/comma-separated-values" => ',',
                _ => '\0',
            };
            if (separator == '\0')
            {
                // a sign-in page, an error page in HTML or a JSON document (ParseJson reads none): not a table of ours
                var type = response.ContentType.Length > 0 ? $"content type '{response.ContentType}'" : "no content type";
                Log.ErrorFormat("Table {0} from {1} refused: the answer has {2}, not text/tsv or text/csv; keeping the local table.", TableName, source, type);
                yield break;
            }
            records = 0;
            if (!PropertyTable.TryParse(id, response.Text, separator, tableKeysVertical, ParseProperty, out var parsed, out var error))
            {
                Log.ErrorFormat("Table {0} from {1} cannot be read: {2}; keeping the local table.", TableName, source, error);
                yield break;
            }
            tree = parsed;
            if (callback == null) Replace(tree);
            Log.InfoFormat("Table {0}: {1} rows read from {2}.", TableName, records, source);
        }
        finally
        {
            isFetching.Value = false;
            // a waiting caller learns the outcome however the routine ended (failed, refused or stopped)
            callback?.Invoke(tree);
        }
    }

    /// <summary>Text to tree; an unreadable table is logged and gives nothing.</summary>
    public IPropertyTree? ParseTable(string text, char separator)
    {
        if (PropertyTable.TryParse(id, text, separator, tableKeysVertical, ParseProperty, out var parsed, out var error)) return parsed;
        Log.Error(error!);
        return null;
    }

    /// <summary>JSON tables are not read.</summary>
    public IPropertyTree? ParseJson(string text) => null;

    public bool TryParseProperty(string propertyId, IReadOnlyList<string?> cells, out IPropertyTree? tree) =>
        PropertyTable.TryParseProperty(allowedProperties, propertyId, cells, out tree);

    private IPropertyTree? ParseProperty(string propertyId, IReadOnlyList<string?> cells)
    {
        records++;
        return TryParseProperty(propertyId, cells, out var tree) ? tree : null;
    }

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
