using Core.PropertyTree;
using Engine.Assets;
using Engine.Device;
using Engine.Logging;
using Engine.Storage;

namespace Content.Data;

/// <summary>
/// The balance tables of content/data/config: each TSV file becomes a remote tree asset named after the file, its
/// rows parsed with the same grammar as a fetched table; the root configuration tree is the composite of them all.
/// A table's name for <c>--config-url</c> is its file name without extension (player), and for a variant table its
/// group and variant (Economy/A); names are compared ignoring case, the same way when an address is taken and when
/// unknown names are reported. A table whose file name begins with an underscore (such as _collectables.tsv) is
/// shared: its rows sit at the top of the root tree instead of under the table's name, which still names it for
/// remote addresses.
/// </summary>
public static class ConfigTables
{
    public static readonly IPropertyParser[] Parsers =
    [
        new PropertyTreeNumbersList.Parser(2),
        new PropertyTreeNumber.Parser(),
        new PropertyTreeStringsList.Parser(1),
    ];

    /// <summary>The first character of the file name of a shared table.</summary>
    public const char SharedPrefix = '_';

    public static PropertyTreeComposite Load(ContentOptions options)
    {
        var folder = Path.Combine(options.DataFolder, "config");
        var tables = new List<PropertyTreeAsset>();
        var names = new List<string>();
        if (!Directory.Exists(folder)) Log.Error($"The configuration tables folder {folder} is missing; the game runs on defaults.");
        else
        {
            foreach (var file in Directory.GetFiles(folder, "*.tsv").Order(StringComparer.Ordinal))
                tables.Add(LoadTable(file, Path.GetFileNameWithoutExtension(file), options, names));
            var variants = Path.Combine(folder, "variants");
            if (Directory.Exists(variants))
                foreach (var group in Directory.GetDirectories(variants).Order(StringComparer.Ordinal))
                    tables.Add(LoadVariants(group, options, names));
        }
        foreach (var name in options.ConfigUrls.Keys)
        {
            if (!names.Exists(known => SameName(known, name)))
                Log.Error($"No configuration table is named {name}; its remote address is ignored. Tables: {string.Join(", ", names)}.");
        }
        // named parts are looked up by bisection, so they are kept in id order
        tables.Sort(PropertyTreeUtility.Compare);
        return DataAsset.Create<PropertyTreeComposite>(root =>
        {
            root.Name = "Config";
            root.sub = [.. tables];
        });
    }

    /// <summary>A variants group: one table per variant in the group's folder (variants/GROUP/VARIANT.tsv).</summary>
    private static VaryingPropertyTree LoadVariants(string folder, ContentOptions options, List<string> names)
    {
        var group = Path.GetFileName(folder);
        var variants = new List<VariantInfo>();
        foreach (var file in Directory.GetFiles(folder, "*.tsv").Order(StringComparer.Ordinal))
        {
            var variant = Path.GetFileNameWithoutExtension(file);
            variants.Add(new VariantInfo(variant, LoadTable(file, group + "/" + variant, options, names)));
        }
        return DataAsset.Create<VaryingPropertyTree>(tree =>
        {
            tree.Name = group;
            tree.id = group;
            tree.variantsGroup = group;
            tree.variants = [.. variants];
        });
    }

    private static bool SameName(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <param name="name">The table's name on the command line and in the log.</param>
    private static PropertyTreeRemote LoadTable(string file, string name, ContentOptions options, List<string> names)
    {
        names.Add(name);
        var url = options.ConfigUrls.FirstOrDefault(pair => SameName(pair.Key, name)).Value;
        var fileId = Path.GetFileNameWithoutExtension(file);
        // a shared table (not a variant) has no id: the composite root lends its rows to the top level
        var shared = name == fileId && fileId.StartsWith(SharedPrefix);
        if (url != null && !WebRequests.TryValidate(url, out _, out var refusal))
        {
            Log.Error($"Configuration table {name}: {refusal}");
            url = null;
        }
        return DataAsset.Create<PropertyTreeRemote>(table =>
        {
            table.Name = name;
            table.id = shared ? string.Empty : fileId;
            table.allowedProperties = Parsers;
            table.tableKeysVertical = true;
            table.url = url ?? string.Empty;
            table.fetchMode = url is null ? FetchTrigger.Manual : FetchTrigger.WhenEnabled;
            string text;
            // a regular file within the size cap only: a FIFO or a device in the folder must not hang or flood start-up
            try { text = DataFile.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Configuration table {name} cannot be read: {e.Message}");
                return;
            }
            var tree = table.ParseTable(text, '\t');
            if (tree != null) table.sub = [.. tree];
        });
    }
}
