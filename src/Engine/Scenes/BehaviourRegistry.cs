using Engine.Nodes;

namespace Engine.Scenes;

/// <summary>The behaviour types a scene file may name, each with the factory that makes one.</summary>
public sealed class BehaviourRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Behaviour> Make)> entries = new(StringComparer.Ordinal);

    public void Register<T>(string name, Func<T> make) where T : Behaviour =>
        entries[name] = (typeof(T), make);

    public bool TryGet(string name, out Type type, out Func<Behaviour> make)
    {
        if (entries.TryGetValue(name, out var e))
        {
            (type, make) = e;
            return true;
        }
        type = typeof(Behaviour);
        make = null!;
        return false;
    }

    /// <summary>The registered name of a behaviour type, or the type's own name.</summary>
    public string NameOf(Type type)
    {
        foreach (var (name, e) in entries)
            if (e.Type == type) return name;
        return type.Name;
    }
}
