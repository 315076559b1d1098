namespace Bellarune.Platform;

/// <summary>
/// Draws a mesh with a material. Marked <see cref="isStatic"/>, it is merged with the other
/// static renderers nearby into one draw; static objects may be shown, hidden and recoloured, but
/// a moved one stays where it was drawn until <see cref="RenderRegistry.MarkStaticDirty"/> is called.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public bool isStatic;
}
