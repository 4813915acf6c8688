/*
 * Gives a tree node a typed value, set by the constructor or authored in the field, and renders it
 * as id, value and child count.
 */
using System.Collections;
using System.Globalization;
using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>A node holding a value in its field <c>v</c> ("Value").</summary>
[Serializable]
public class PropertyTree<T> : PropertyTreeBase<T>
{
    [Authored] public T v = default!;

    public PropertyTree() { }

    public PropertyTree(string? id, T value) : base(id) => v = value;

    public override T Value => v;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}={1}[{2}]", Id, ValueText(v), Count);

    /// <summary>
    /// Strings are matched before sequences because a string is itself enumerable: "abc" would
    /// otherwise print as "a, b, c". Numbers use the invariant culture, so 1.5 keeps its point.
    /// </summary>
    private static string ValueText(T value) => value switch
    {
        null => "null",
        string text => text,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => string.Join(", ", items.Cast<object?>().Select(i => i is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : i?.ToString() ?? "null")),
        _ => value.ToString() ?? "null",
    };
}
