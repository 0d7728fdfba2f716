using Racer.Engine.Core;

namespace Racer.Game.Race;

/// <summary>
/// Hands out inactive copies of templates by template name, so bursts of short-lived objects reuse what they
/// released. The caller activates what it gets and deactivates it to give it back; the pool never does either.
/// </summary>
public sealed class VX_PoolManager : Component
{
    public Dictionary<string, List<SceneObject>> _listPool = new(StringComparer.Ordinal);
    public SceneObject? _newObject;

    /// <summary>The first copy of the template that is not active in the scene, or a new copy.</summary>
    public SceneObject CheckPool(Template template)
    {
        if (!_listPool.TryGetValue(template.Name, out var list))
        {
            list = new List<SceneObject>();
            _listPool[template.Name] = list;
        }
        foreach (var copy in list)
            if (copy.Exists() && !copy.ActiveInHierarchy) return copy;
        _newObject = SceneObject.Instantiate(template);
        list.Add(_newObject);
        return _newObject;
    }

    /// <summary>Forgets every pool; the copies themselves stay where they are.</summary>
    public void Reset() => _listPool = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
}
