using System.Text.Json.Serialization;

namespace Core.Persistence;

/// <summary>
/// Marks a persisted map keyed by text (a <c>Dictionary&lt;string, T&gt;</c> field or persisted property of a state or
/// of a nested record) whose keys are compared ignoring case (ordinal). The JSON serializer reads such a map into a
/// dictionary with <see cref="StringComparer.OrdinalIgnoreCase"/>; of keys that differ only in case the first is
/// kept and each later one is logged as a warning, and a key without a value (JSON null) is skipped with a warning.
/// A map the state creates itself must use the same comparer.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CaseInsensitiveKeysAttribute : Attribute
{
    /// <summary>The converter of the marked member <paramref name="member"/> of <paramref name="owner"/>, of type <paramref name="mapType"/>.</summary>
    internal static JsonConverter CreateConverter(Type mapType, Type owner, string member)
    {
        if (!mapType.IsGenericType || mapType.GetGenericTypeDefinition() != typeof(Dictionary<,>) || mapType.GetGenericArguments()[0] != typeof(string))
            throw new InvalidOperationException($"{owner.Name}.{member} is marked [CaseInsensitiveKeys] but is a {mapType.Name}, not a Dictionary<string, T>.");
        var converter = typeof(CaseInsensitiveKeysConverter<>).MakeGenericType(mapType.GetGenericArguments()[1]);
        return (JsonConverter)Activator.CreateInstance(converter, owner.Name, member)!;
    }
}
