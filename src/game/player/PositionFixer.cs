/*
 * Start pairs player and Position by index, copies position, rotation or both as the two flags
 * ask, then destroys the whole game object, even when a list is missing.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Moves a list of objects to a list of spots once, then removes itself.</summary>
public class PositionFixer : Component, IContentCheck
{
    public SceneObject[]? player;
    public Transform[]? Position;
    public bool positionset;
    public bool rotationset;

    protected override void Start()
    {
        if (player != null && Position != null)
            for (int i = 0; i < player.Length && i < Position.Length; i++)
            {
                if (player[i] == null || Position[i] == null) continue;
                if (positionset) player[i].transform.position = Position[i].position;
                if (rotationset) player[i].transform.rotation = Position[i].rotation;
            }
        Destroy(gameObject);
    }

    public IEnumerable<string> CheckContent()
    {
        // Only a shortage is reported: three players with two spots leaves the third unmoved,
        // while surplus spots are ignored.
        if (player != null && (Position == null || Position.Length < player.Length)) yield return "needs a Position for every element of player";
    }
}
