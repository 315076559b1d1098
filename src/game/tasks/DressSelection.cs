using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The wardrobe stands: the mother's unlocked dresses 1 to 4, packed onto the first stands in
/// order, or her default dress on the first stand when she owns none.
/// </summary>
public class DressSelection : Component, IContentCheck
{
    public SceneObject? defaultDress;
    public SceneObject[] dress = [];
    public SceneObject[] dressPosition = [];

    public const int Dresses = 4;

    protected override void Start()
    {
        var wardrobe = GameManager.Instance?.playerMom?.GetComponent<IWardrobe>();
        bool Unlocked(int n) => wardrobe?.IsTextureUnlocked(TextureType.Dress, n) == true;
        for (int s = 0; s < dressPosition.Length && s < Dresses; s++)
        {
            // Stand s shows the lowest unlocked dress from s+1 on that is not on a stand yet.
            int chosen = -1;
            for (int n = s + 1; n <= Dresses && chosen < 0; n++)
                if (Unlocked(n) && n - 1 < dress.Length && dress[n - 1] is { } d && !d.activeSelf) chosen = n;
            if (chosen > 0) Place(dress[chosen - 1], dressPosition[s]);
            else if (s == 0 && defaultDress != null) Place(defaultDress, dressPosition[0]);
        }
    }

    static void Place(SceneObject item, SceneObject? stand)
    {
        if (stand != null) item.transform.position = stand.transform.position;
        item.SetActive(true);
    }

    public IEnumerable<string> CheckContent()
    {
        if (dress.Length < Dresses) yield return $"dress holds {dress.Length} dresses; the stands show dresses 1 to {Dresses}";
        if (dressPosition.Length == 0) yield return "has no stands (dressPosition)";
        if (defaultDress == null) yield return "has no defaultDress for a wardrobe with nothing bought";
    }
}
