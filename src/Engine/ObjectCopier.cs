using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a live hierarchy: each component field by field, with references to objects and components
/// inside the original replaced by their counterparts in the copy (also inside arrays, lists, scene
/// events and plain [Serializable] records). References that leave the hierarchy stay as they are.
/// </summary>
internal static class ObjectCopier
{
    private static readonly MethodInfo _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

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
        CopyTransform(original.Transform, copy.Transform);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        copy.SetActive(original.ActiveSelf);
        foreach (Component component in original.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)_memberwiseClone.Invoke(component, null)!;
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

    private static void CopyTransform(Transform from, Transform to)
    {
        if (from is RectTransform rectFrom && to is RectTransform rectTo)
        {
            rectTo.AnchorMin = rectFrom.AnchorMin;
            rectTo.AnchorMax = rectFrom.AnchorMax;
            rectTo.Pivot = rectFrom.Pivot;
            rectTo.SizeDelta = rectFrom.SizeDelta;
            rectTo.AnchoredPosition = rectFrom.AnchoredPosition;
            rectTo.LocalPosition = new System.Numerics.Vector3(rectFrom.AnchoredPosition, from.LocalPosition.Z);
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
        for (Type? type = target.GetType(); type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.IsValueType && !field.FieldType.IsGenericType)
                {
                    continue;
                }

                object? value = field.GetValue(target);
                object? mapped = Remap(value, map);
                if (!ReferenceEquals(mapped, value))
                {
                    field.SetValue(target, mapped);
                }
            }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Component or SceneObject:
                return map.TryGetValue(value, out object? inside) ? inside : value;
            case SceneEvent sceneEvent:
                var eventCopy = new SceneEvent();
                foreach (Delegate listener in sceneEvent.Listeners)
                {
                    eventCopy.AddRaw(RebindDelegate(listener, map));
                }

                return eventCopy;
            case Array array when !array.GetType().GetElementType()!.IsValueType:
                var arrayCopy = (Array)array.Clone();
                for (int i = 0; i < arrayCopy.Length; i++)
                {
                    arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                }

                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? item in list)
                {
                    listCopy.Add(Remap(item, map));
                }

                return listCopy;
            case Delegate:
                return value;
            default:
                Type type = value.GetType();
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SceneEvent<>))
                {
                    object genericCopy = Activator.CreateInstance(type)!;
                    var listeners = (IEnumerable<Delegate>)type.GetProperty("Listeners", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(value)!;
                    MethodInfo add = type.GetMethod("AddRaw", BindingFlags.Instance | BindingFlags.NonPublic)!;
                    foreach (Delegate listener in listeners)
                    {
                        add.Invoke(genericCopy, [RebindDelegate(listener, map)]);
                    }

                    return genericCopy;
                }

                if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), inherit: false) && !map.ContainsKey(value))
                {
                    object recordCopy = _memberwiseClone.Invoke(value, null)!;
                    map[value] = recordCopy;
                    RemapFields(recordCopy, map);
                    return recordCopy;
                }

                return map.TryGetValue(value, out object? seen) ? seen : value;
        }
    }

    private static Delegate RebindDelegate(Delegate listener, Dictionary<object, object> map)
    {
        if (listener.Target is not null && map.TryGetValue(listener.Target, out object? target) && !listener.Method.IsStatic)
        {
            return Delegate.CreateDelegate(listener.GetType(), target, listener.Method);
        }

        return listener;
    }
}
