using Engine;

namespace Foundation.Framework;

/// <summary>Instantiates a template at its own place in the scene; meant to be bound to scene events.</summary>
internal sealed class SpawnPrefab : Component
{
    /// <summary>Spawns the template at the given resource path; a path that holds no template does nothing.</summary>
    public void Spawn(string _prefabName)
    {
        if (Runtime.Resources.Load<object>(_prefabName) is ObjectTemplate template)
        {
            Spawn(template);
        }
    }

    public void Spawn(ObjectTemplate? _prefab)
    {
        if (_prefab is null)
        {
            throw new ArgumentException("Invalid _prefab: ");
        }

        SceneObject? copy = _prefab.Instantiate(Runtime);
        if (copy is null)
        {
            throw new InvalidOperationException("Couldn't spawn prefab as a GameObject: " + _prefab.Name);
        }

        copy.Transform.Position = Transform.Position;
        copy.Transform.Rotation = Transform.Rotation;
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        copy.Transform.Position = Transform.Position;
    }
}
