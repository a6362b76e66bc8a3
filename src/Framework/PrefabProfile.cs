using Engine;

namespace Foundation.Framework;

/// <summary>A cached object template and the component type it was loaded for.</summary>
internal sealed class PrefabProfile
{
    public PrefabProfile(Type componentType, ObjectTemplate prefab)
    {
        ComponentType = componentType;
        Prefab = prefab;
    }

    public Type ComponentType { get; private set; }

    public ObjectTemplate Prefab { get; private set; }
}
