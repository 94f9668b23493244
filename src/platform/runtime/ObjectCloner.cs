/*
 * Copies an object tree in two passes that share one map from each original object, transform and
 * component to its counterpart. CopyTree builds the tree and fills the map, then Redirect rewrites
 * the cloned components' fields through it; the passes stay apart because a field may refer to a
 * part copied later. OnCloned comes last, when the fields already point into the copy.
 * Scene.Instantiate then registers the components for ticks and awakening.
 */
using System.Collections;
using System.Reflection;

namespace Velora.Platform.Runtime;

/// <summary>
/// Deep-copies an object tree. Component fields that refer to an object, transform or component inside the
/// template (directly, or inside a list or array) are redirected to the matching part of the copy.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject template, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, parent, map);
        foreach (var (original, clone) in map.ToArray())
            if (original is Component) Redirect((Component)clone, map);
        foreach (var clone in map.Values.OfType<Component>()) clone.OnCloned();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = source.Scene.CreateObject(source.Name, parent);
        copy.Layer = source.Layer;
        copy.SetActive(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Transform.ChildPlacement = source.Transform.ChildPlacement;
        copy.Transform.StretchesWithPlacement = source.Transform.StretchesWithPlacement;
        copy.Transform.LaidOutBy = source.Transform.LaidOutBy;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            // The shallow clone carries the template's flags; left set, they would make Scene skip
            // Awake and Start on the copy.
            var clone = component.CloneShallow();
            clone.Awoken = false;
            clone.Started = false;
            copy.AttachCloned(clone);
            map[component] = clone;
        }
        // A skipped child never enters the map, so references to it keep pointing at the original.
        foreach (var child in source.Children.Where(c => !c.DestroyPending))
            CopyTree(child, copy, map);
        return copy;
    }

    private static void Redirect(Component clone, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields, so each level is read by
        // itself. The walk stops before Component, whose own fields must not be redirected here.
        for (var type = clone.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(clone);
                if (value is null or string || field.FieldType.IsValueType) continue;
                var redirected = RedirectValue(value, map);
                if (!ReferenceEquals(redirected, value)) field.SetValue(clone, redirected);
            }
        }
    }

    private static object RedirectValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is SceneObject or Transform or Component) return value;
        if (value is Array array && IsSceneReference(array.GetType().GetElementType()))
        {
            // The shallow clone still shares this array with the template, so it is copied even if
            // no element changes.
            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } item) copy.SetValue(RedirectValue(item, map), i);
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && IsSceneReference(value.GetType().GetGenericArguments()[0]))
        {
            // With A inside the template and X outside it, [A, null, X] becomes [copy of A, null,
            // X].
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var item in list) copy.Add(item is null ? null : RedirectValue(item, map));
            return copy;
        }
        // Other reference values, such as a list of numbers, stay shared with the template unless
        // OnCloned replaces them.
        return value;
    }

    /// <summary>
    /// Interfaces count because a component may be held through one.
    /// </summary>
    private static bool IsSceneReference(Type? type) =>
        type != null && (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(Transform) || type.IsInterface);
}
