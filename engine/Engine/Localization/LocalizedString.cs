namespace Engine.Localization;

/// <summary>
/// A reference to a localized text: a table (empty for the database's default table), an entry key and named
/// variables. The text is formatted with SmartFormat: <c>{0}</c> and <c>{name}</c> take the variable of that name
/// (indexed placeholders also take the extra arguments of <see cref="GetLocalizedString(object?[])"/> when no
/// variable has that name). <see cref="Changed"/> is raised when the table, the entry or a variable changes.
/// </summary>
public sealed class LocalizedString
{
    private readonly Dictionary<string, IVariable> variables = new(StringComparer.Ordinal);
    private string table = string.Empty;
    private string entry = string.Empty;

    public LocalizedString()
    {
    }

    public LocalizedString(string table, string entry)
    {
        this.table = table ?? string.Empty;
        this.entry = entry ?? string.Empty;
    }

    /// <summary>Raised after the table, the entry or a variable changed.</summary>
    public event Action<LocalizedString>? Changed;

    /// <summary>The table name; empty means the database's default table.</summary>
    public string TableReference
    {
        get => table;
        set
        {
            value ??= string.Empty;
            if (string.Equals(table, value, StringComparison.Ordinal)) return;
            table = value;
            RaiseChanged();
        }
    }

    /// <summary>The entry key; empty means no text.</summary>
    public string TableEntryReference
    {
        get => entry;
        set
        {
            value ??= string.Empty;
            if (string.Equals(entry, value, StringComparison.Ordinal)) return;
            entry = value;
            RaiseChanged();
        }
    }

    public bool IsEmpty => entry.Length == 0;

    public IReadOnlyDictionary<string, IVariable> Variables => variables;

    public void SetReference(string tableName, string entryKey)
    {
        tableName ??= string.Empty;
        entryKey ??= string.Empty;
        if (string.Equals(table, tableName, StringComparison.Ordinal) && string.Equals(entry, entryKey, StringComparison.Ordinal)) return;
        table = tableName;
        entry = entryKey;
        RaiseChanged();
    }

    /// <summary>Adds or replaces the variable <paramref name="name"/>.</summary>
    public void Add(string name, IVariable variable)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(variable);
        if (variables.TryGetValue(name, out var old)) Detach(old);
        variables[name] = variable;
        switch (variable)
        {
            case IntVariable i: i.Owner = this; break;
            case StringVariable s: s.Owner = this; break;
        }
        RaiseChanged();
    }

    public bool Remove(string name)
    {
        if (!variables.Remove(name, out var old)) return false;
        Detach(old);
        RaiseChanged();
        return true;
    }

    public bool TryGetValue(string name, out IVariable variable)
    {
        if (variables.TryGetValue(name, out var found))
        {
            variable = found;
            return true;
        }
        variable = null!;
        return false;
    }

    /// <summary>The variable <paramref name="name"/> when it exists and is of kind <typeparamref name="T"/>.</summary>
    public bool TryGetVariable<T>(string name, out T variable) where T : class, IVariable
    {
        if (variables.TryGetValue(name, out var found) && found is T typed)
        {
            variable = typed;
            return true;
        }
        variable = null!;
        return false;
    }

    /// <summary>The formatted text from the current database; the key when the table or entry is missing.</summary>
    public string GetLocalizedString(params object?[] arguments) => GetLocalizedString(LocalizationSettings.Database, arguments);

    public string GetLocalizedString(StringDatabase database, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(database);
        return database.Format(this, arguments);
    }

    /// <summary>Raises <see cref="Changed"/> (for variables of other kinds that changed).</summary>
    public void RefreshString() => RaiseChanged();

    internal void OnVariableChanged() => RaiseChanged();

    private void Detach(IVariable variable)
    {
        switch (variable)
        {
            case IntVariable i when ReferenceEquals(i.Owner, this): i.Owner = null; break;
            case StringVariable s when ReferenceEquals(s.Owner, this): s.Owner = null; break;
        }
    }

    private void RaiseChanged() => Changed?.Invoke(this);

    public override string ToString() => table.Length == 0 ? entry : $"{table}/{entry}";
}
