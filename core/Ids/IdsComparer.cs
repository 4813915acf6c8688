/*
 * Adapts IdUtility's static rules to the comparer interfaces that sorted and hashed collections
 * take, keeping no state.
 */
namespace Core.Ids;

/// <summary>Orders and compares identifiers by the identifier rules; shared as <see cref="IdUtility.Comparer"/>.</summary>
public sealed class IdsComparer : IComparer<char>, IComparer<string?>, IComparer<IIdentifiable?>, IEqualityComparer<string?>
{
    internal IdsComparer() { }

    public int Compare(char x, char y) => IdUtility.CompareId(x, y);

    public int Compare(string? x, string? y) => IdUtility.CompareId(x, y);

    public int Compare(IIdentifiable? x, IIdentifiable? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        // Null items sort last, as null texts do, and return before Id is read.
        if (x is null) return 1;
        if (y is null) return -1;
        return IdUtility.CompareId(x.Id, y.Id);
    }

    public bool Equals(string? x, string? y) => IdUtility.EqualsId(x, y);

    /// <summary>
    /// Skips the characters Equals skips, so "a-1" and "A1" share a hash.
    /// </summary>
    public int GetHashCode(string? obj) => IdUtility.GetIdHashCode(obj);
}
