/*
 * Copies a template's scene objects in two passes over the same hierarchy. CloneObjects first
 * creates every object and component and records each source with its copy in the map; CopyFields
 * then fills the authored fields through CopyValue. The order matters because a field may refer to
 * a component further down the tree, which must already be in the map to be redirected. Each Clone
 * call uses its own cloner and map, while the reflected field lists are cached for all of them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine.Templates;

/// <summary>
/// Clones a template hierarchy: components are created fresh, their <see cref="AuthoredAttribute"/> fields
/// copied; references inside the template are remapped, outside engine objects shared, plain values deep-copied.
/// </summary>
internal sealed class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AuthoredFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AllFields = new();

    /// <summary>
    /// Keyed by identity, so two distinct objects that compare equal still get separate copies, and
    /// one object referenced twice gets one copy.
    /// </summary>
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Clone(SceneObject template)
    {
        var cloner = new TemplateCloner();
        var root = cloner.CloneObjects(template, null);
        cloner.CopyFields(template);
        return root;
    }

    private SceneObject CloneObjects(SceneObject source, Transform? parent)
    {
        // Created from the runtime type, so a derived transform keeps its type. It needs a public
        // parameterless constructor, as do the components below.
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var clone = parent is null ? SceneObject.CreateDetached(source.Name, transform) : new SceneObject(source.Name, parent, transform);
        clone.Tag = source.Tag;
        clone.Layer = source.Layer;
        clone.SetActiveSelfSilently(source.ActiveSelf);
        map[source] = clone;
        map[source.Transform] = clone.Transform;
        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // The transform was created with the object and is already mapped.
            if (component is Transform) continue;
            var copy = (Component)Activator.CreateInstance(component.GetType())!;
            clone.AddComponentInstance(copy);
            map[component] = copy;
        }
        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++) CloneObjects(children[i].SceneObject, clone.Transform);
        return clone;
    }

    private void CopyFields(SceneObject source)
    {
        var clone = (SceneObject)map[source];
        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var copy = map[component];
            foreach (var field in AuthoredFields.GetOrAdd(component.GetType(), FindAuthoredFields))
                field.SetValue(copy, CopyValue(field.GetValue(component)));
        }
        // Runs once this object's fields are filled and before its children are visited, so
        // parents are notified first.
        clone.Transform.AfterCloned();
        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++) CopyFields(children[i].SceneObject);
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject engineObject: return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            // Shared as they are; a copied delegate keeps its target.
            case string or Type or MemberInfo or Delegate: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        // Finds references already copied, which preserves sharing and ends cycles.
        if (map.TryGetValue(value, out var done)) return done;
        if (type.IsValueType)
        {
            var fields = AllFields.GetOrAdd(type, FindAllFields);
            // A Keyframe, for example, holds just four floats, so its box is returned unchanged
            // and SetValue copies the contents out.
            if (!NeedsDeepCopy(fields)) return value;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var field in fields) field.SetValue(boxed, CopyValue(field.GetValue(value)));
            return boxed;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Mapped before the elements are copied, so an element that refers back to the array
            // finds the copy instead of recursing forever.
            map[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source) copy.Add(CopyValue(item));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            // The same comparer is passed on so that the copied keys are matched by the same rule.
            var comparer = type.GetProperty("Comparer")!.GetValue(value);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            map[value] = copy;
            foreach (DictionaryEntry entry in source) copy[CopyValue(entry.Key)!] = CopyValue(entry.Value);
            return copy;
        }
        // a plain authored value: copy every field
        var clone = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = clone;
        foreach (var field in AllFields.GetOrAdd(type, FindAllFields)) field.SetValue(clone, CopyValue(field.GetValue(value)));
        return clone;
    }

    /// <summary>
    /// Looks at direct fields only: a nested struct counts as needing a copy even if it holds
    /// nothing but numbers, which costs time but gives the same value.
    /// </summary>
    private static bool NeedsDeepCopy(FieldInfo[] fields)
    {
        foreach (var field in fields)
            if (!field.FieldType.IsPrimitive && !field.FieldType.IsEnum && field.FieldType != typeof(string)) return true;
        return false;
    }

    private static FieldInfo[] FindAuthoredFields(Type type) => Walk(type, f => f.IsDefined(typeof(AuthoredAttribute), inherit: false));

    private static FieldInfo[] FindAllFields(Type type) => Walk(type, static _ => true);

    private static FieldInfo[] Walk(Type type, Func<FieldInfo, bool> include)
    {
        var result = new List<FieldInfo>();
        // Climbs the base types one by one because reflection on a derived type leaves out private
        // fields of its bases; DeclaredOnly keeps inherited fields from being listed twice.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (include(field)) result.Add(field);
        }
        return [.. result];
    }
}
