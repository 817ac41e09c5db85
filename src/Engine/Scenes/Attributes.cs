namespace Engine.Scenes;

/// <summary>A widget array the scene fills; the scene must bind at least <see cref="Minimum"/> slots.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SlotsAttribute(int minimum) : Attribute
{
    public int Minimum { get; } = minimum;
}

/// <summary>A public widget field the scene may leave unbound.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneOptionalAttribute : Attribute;
