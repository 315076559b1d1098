namespace Bellarune.Platform;

/// <summary>
/// The assets that exist without being declared in content: primitive meshes, synthesized clips
/// and drawn sprites, looked up by name and type.
/// </summary>
public static class BuiltinAssets
{
    public static Asset? Find(string name, Type type)
    {
        if (type.IsAssignableFrom(typeof(Mesh)) && Mesh.Find(name) is { } m) return m;
        if (type.IsAssignableFrom(typeof(AudioClip)) && AudioClip.Find(name) is { } c) return c;
        if (type.IsAssignableFrom(typeof(Sprite)) && Sprite.Find(name) is { } s) return s;
        return null;
    }

    public static T? Find<T>(string name) where T : Asset => Find(name, typeof(T)) as T;

    // Content names built-ins without declaring them; the registry asks here for names it does not know.
    // The platform registers its own built-ins as soon as it is loaded, before any content is read.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterWithContent() => AssetRegistry.RegisterResolver(Find);
#pragma warning restore CA2255
}
