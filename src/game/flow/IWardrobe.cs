namespace Bellarune.Game;

/// <summary>A character's clothing component as the level controller uses it.</summary>
public interface IWardrobe
{
    /// <summary>Dresses the character as the saved choices (and the "Formal" flag) say.</summary>
    void ApplySelectedTextures();
}
