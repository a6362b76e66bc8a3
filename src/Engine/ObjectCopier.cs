using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Routines;

namespace Engine;

/// <summary>
/// Copies a live hierarchy: each component field by field, with references to objects and components
/// inside the original replaced by their counterparts in the copy, also inside arrays, lists, dictionaries,
/// sets, scene events, listeners (method targets and the closures of lambdas) and plain [Serializable]
/// records and structs. References that leave the hierarchy stay as they are. The copy owns no routine,
/// so a field holding a routine handle of the original is cleared.
/// </summary>
internal static class ObjectCopier
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // Reflection is slow and the same component types are copied again and again. Runtimes on other threads
    // (tests run side by side) share the caches, so they are filled under a lock.
    private static readonly Lock CacheGate = new();
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = [];
    private static readonly Dictionary<Type, bool> HoldsReferencesByType = [];

    public static SceneObject Copy(EngineRuntime runtime, SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        SceneObject copy = CopyHierarchy(runtime, original, null, map, copies);
        foreach (Component component in copies)
        {
            RemapFields(component, map);
        }

        return copy;
    }

    private static SceneObject CopyHierarchy(EngineRuntime runtime, SceneObject original, Transform? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var copy = new SceneObject(runtime, original.Name, original.Transform is RectTransform)
        {
            Tag = original.Tag,
        };
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        CopyTransform(original.Transform, copy.Transform);
        copy.SetActive(original.ActiveSelf);
        foreach (Component component in original.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)MemberwiseCloneMethod.Invoke(component, null)!;
            clone.ResetForCopy(copy);
            map[component] = clone;
            copies.Add(clone);
            copy.AddComponent(clone);
        }

        foreach (Transform child in original.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyHierarchy(runtime, child.SceneObject, copy.Transform, map, copies);
            }
        }

        return copy;
    }

    /// <summary>Copies the placement relative to the parent; the copy already sits under its parent's copy.</summary>
    private static void CopyTransform(Transform from, Transform to)
    {
        if (from is RectTransform rectFrom && to is RectTransform rectTo)
        {
            rectTo.AnchorMin = rectFrom.AnchorMin;
            rectTo.AnchorMax = rectFrom.AnchorMax;
            rectTo.Pivot = rectFrom.Pivot;
            rectTo.SizeDelta = rectFrom.SizeDelta;
            rectTo.LocalZ = rectFrom.LocalZ;
            rectTo.AnchoredPosition = rectFrom.AnchoredPosition;
        }
        else
        {
            to.LocalPosition = from.LocalPosition;
        }

        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in FieldsToRemap(target.GetType()))
        {
            object? value = field.GetValue(target);
            object? mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(target, mapped);
            }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value is null or string or Type or Pointer)
        {
            return value;
        }

        Type type = value.GetType();
        if (type.IsValueType)
        {
            return HoldsReferences(type) ? CopyAndRemap(value, map) : value;
        }

        if (map.TryGetValue(value, out object? seen))
        {
            return seen;
        }

        switch (value)
        {
            case Component or SceneObject:
                return value;
            case Routine routine:
                return map.ContainsKey(routine.Owner) ? null : routine;
            case Delegate listener:
                return RebindDelegate(listener, map);
            case Array array:
                return CopyArray(array, map);
        }

        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var list = (IList)value;
                var listCopy = (IList)Activator.CreateInstance(type, list.Count)!;
                map[value] = listCopy;
                foreach (object? item in list)
                {
                    listCopy.Add(Remap(item, map));
                }

                return listCopy;
            }

            if (definition == typeof(Dictionary<,>))
            {
                var dictionary = (IDictionary)value;
                object comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value)!;
                var dictionaryCopy = (IDictionary)Activator.CreateInstance(type, comparer)!;
                map[value] = dictionaryCopy;
                foreach (DictionaryEntry entry in dictionary)
                {
                    dictionaryCopy[Remap(entry.Key, map)!] = Remap(entry.Value, map);
                }

                return dictionaryCopy;
            }

            if (definition == typeof(HashSet<>))
            {
                object comparer = type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(value)!;
                object setCopy = Activator.CreateInstance(type, comparer)!;
                map[value] = setCopy;
                MethodInfo add = type.GetMethod(nameof(HashSet<int>.Add))!;
                foreach (object? item in (IEnumerable)value)
                {
                    add.Invoke(setCopy, [Remap(item, map)]);
                }

                return setCopy;
            }
        }

        return IsCopiedByValue(type) ? CopyAndRemap(value, map) : value;
    }

    /// <summary>A field-by-field copy (of a record, a struct or a scene event) whose own references are remapped.</summary>
    private static object CopyAndRemap(object value, Dictionary<object, object> map)
    {
        object copy = MemberwiseCloneMethod.Invoke(value, null)!;
        if (!value.GetType().IsValueType)
        {
            map[value] = copy;
        }

        RemapFields(copy, map);
        return copy;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        // Even an array of numbers is copied: the copy must not write into its original's array.
        var copy = (Array)array.Clone();
        map[array] = copy;
        Type element = array.GetType().GetElementType()!;
        if (array.Rank == 1 && (!element.IsValueType || HoldsReferences(element)))
        {
            for (int i = 0; i < copy.Length; i++)
            {
                copy.SetValue(Remap(copy.GetValue(i), map), i);
            }
        }

        return copy;
    }

    private static Delegate? RebindDelegate(Delegate listener, Dictionary<object, object> map)
    {
        Delegate[] invocations = listener.GetInvocationList();
        if (invocations.Length > 1)
        {
            var rebound = new Delegate?[invocations.Length];
            for (int i = 0; i < invocations.Length; i++)
            {
                rebound[i] = RebindDelegate(invocations[i], map);
            }

            return Delegate.Combine(rebound);
        }

        object? target = listener.Target;
        if (target is null || listener.Method.IsStatic)
        {
            return listener;
        }

        object? mappedTarget;
        if (!map.TryGetValue(target, out mappedTarget))
        {
            // A lambda's closure: copy it when it captured something inside the hierarchy, so the copy's
            // listener acts on the copy; a closure that captured nothing of it stays shared.
            if (!target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) || !CapturesInside(target, map))
            {
                return listener;
            }

            mappedTarget = CopyAndRemap(target, map);
        }

        return Delegate.CreateDelegate(listener.GetType(), mappedTarget, listener.Method);
    }

    private static bool CapturesInside(object closure, Dictionary<object, object> map, int depth = 0)
    {
        foreach (FieldInfo field in FieldsToRemap(closure.GetType()))
        {
            object? value = field.GetValue(closure);
            if (value is null)
            {
                continue;
            }

            // Nested scopes chain their closures; a few levels cover any lambda written in practice.
            if (map.ContainsKey(value)
                || (depth < 4 && value.GetType().IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && CapturesInside(value, map, depth + 1)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Plain data the hierarchy owns: [Serializable] classes and the scene events, whose listeners are rebound.</summary>
    private static bool IsCopiedByValue(Type type)
    {
        // The runtime's own [Serializable] classes are not the game's records.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            return true;
        }

        for (Type? current = type; current is not null; current = current.BaseType)
        {
            if (current == typeof(SceneEvent) || (current.IsGenericType && current.GetGenericTypeDefinition() == typeof(SceneEvent<>)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The fields that can hold a reference, from the type up to (not including) the engine's own component state.</summary>
    private static FieldInfo[] FieldsToRemap(Type type)
    {
        lock (CacheGate)
        {
            return FieldsToRemapLocked(type);
        }
    }

    private static FieldInfo[] FieldsToRemapLocked(Type type)
    {
        if (FieldsByType.TryGetValue(type, out FieldInfo[]? cached))
        {
            return cached;
        }

        var fields = new List<FieldInfo>();
        for (Type? current = type; current is not null && current != typeof(Component) && current != typeof(object) && current != typeof(ValueType); current = current.BaseType)
        {
            foreach (FieldInfo field in current.GetFields(InstanceFields))
            {
                if (!field.FieldType.IsValueType || HoldsReferences(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        FieldInfo[] result = [.. fields];
        FieldsByType[type] = result;
        return result;
    }

    /// <summary>Whether a value type has a field, at any depth, that can hold a reference (under <see cref="CacheGate"/>).</summary>
    private static bool HoldsReferences(Type valueType)
    {
        if (valueType.IsPrimitive || valueType.IsEnum || valueType.IsPointer)
        {
            return false;
        }

        if (HoldsReferencesByType.TryGetValue(valueType, out bool cached))
        {
            return cached;
        }

        // Assume no while looking, so a type that refers to itself through a generic cannot recurse forever.
        HoldsReferencesByType[valueType] = false;
        bool holds = valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(field => !field.FieldType.IsValueType || HoldsReferences(field.FieldType));
        HoldsReferencesByType[valueType] = holds;
        return holds;
    }
}
