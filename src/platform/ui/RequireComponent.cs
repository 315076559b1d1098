namespace Bellarune.Platform;

/// <summary>Adding a component with this attribute first adds the named components it needs (UI elements need a RectTransform).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponent(Type type) : Attribute
{
    public Type type { get; } = type;
}
