/*
 * Builds type names recursively: arrays unwrap to their element type, and generic types name each
 * argument through the same method.
 */
using System.Text;

namespace Engine.Injection;

/// <summary>Readable type names for messages: namespace, nesting with dots, generic arguments in angle brackets.</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray) return Of(type.GetElementType()!) + "[]";
        var name = type.FullName ?? type.Name;
        if (!type.IsGenericType) return name.Replace('+', '.');
        var text = new StringBuilder();
        // The definition's full name ends in an arity mark, cut at the backtick: Dictionary`2 with
        // string and int gives System.Collections.Generic.Dictionary<System.String, System.Int32>.
        var definition = type.GetGenericTypeDefinition().FullName ?? type.Name;
        var tick = definition.IndexOf('`');
        text.Append((tick < 0 ? definition : definition[..tick]).Replace('+', '.'));
        text.Append('<');
        var arguments = type.GetGenericArguments();
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(Of(arguments[i]));
        }
        return text.Append('>').ToString();
    }
}
