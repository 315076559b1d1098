namespace Bellarune.Platform;

/// <summary>Lets content set a non-public field by its name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
