namespace Bellarune.Platform;

/// <summary>
/// Draws a mesh with a material. Marked <see cref="isStatic"/>, it is merged with the other
/// static renderers of its material into one draw; static objects may be shown and hidden but
/// should not move (moving one costs a rebuild of its batch).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public bool isStatic;
}
