using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A small panel of three outfits for the baby: the worn one is marked and cannot be picked again.</summary>
public class BabyDressChangeSelection : Component, IContentCheck
{
    public SceneObject? nextCheckpoint;
    public Material? babyMaterial;
    public Button? dress01;
    public Image? selectedDress01;
    public Texture? dress01Texture;
    public Button? dress02;
    public Image? selectedDress02;
    public Texture? dress02Texture;
    public Button? dress03;
    public Image? selectedDress03;
    public Texture? dress03Texture;
    public ParticleSystem? process;

    protected override void Awake()
    {
        var worn = babyMaterial?.mainTexture;
        if (worn == null) return;
        var outfits = Outfits();
        for (int k = 0; k < outfits.Length; k++)
            if (outfits[k].texture == worn)
            {
                if (outfits[k].button != null) outfits[k].button!.interactable = false;
                outfits[k].mark?.gameObject.SetActive(true);
                return;
            }
    }

    (Button? button, Image? mark, Texture? texture)[] Outfits() =>
    [
        (dress01, selectedDress01, dress01Texture),
        (dress02, selectedDress02, dress02Texture),
        (dress03, selectedDress03, dress03Texture),
    ];

    public void Dress(int i)
    {
        switch (i)
        {
            case 0: Dress01(); break;
            case 1: Dress02(); break;
            case 2: Dress03(); break;
        }
    }

    public void Dress01() => Choose(0);
    public void Dress02() => Choose(1);
    public void Dress03() => Choose(2);

    void Choose(int k)
    {
        var outfits = Outfits();
        if (babyMaterial != null) babyMaterial.mainTexture = outfits[k].texture;
        for (int j = 0; j < outfits.Length; j++)
        {
            if (outfits[j].button != null) outfits[j].button!.interactable = j != k;
            outfits[j].mark?.gameObject.SetActive(j == k);
        }
        SoundManager.Instance?.FX_ButtonClick();
    }

    public void Done()
    {
        nextCheckpoint?.SetActive(true);
        gameObject.SetActive(false);
    }

    public IEnumerable<string> CheckContent()
    {
        if (babyMaterial == null) yield return "has no babyMaterial to dress";
        if (nextCheckpoint == null) yield return "has no nextCheckpoint";
        foreach (var (button, mark, texture) in Outfits())
            if (button == null || mark == null || texture == null) { yield return "each of the three outfits needs its button, selected mark and texture"; break; }
    }
}
