using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The cross-promotion banner of the success screen: the next picture of a rotating set, linked to its app.</summary>
public class SuccessBanner : Component
{
    public Image? BannerImage;
    public Sprite[] BannerSprites = [];
    public string[] Bannerurl = [];

    /// <summary>Shared by every banner for the whole run of the app; not saved.</summary>
    public static int BannerNo;

    public const string Referrer = "&referrer=utm_source=Bellarune";

    protected override void Start()
    {
        if (BannerSprites.Length == 0) return;
        if (BannerNo >= BannerSprites.Length) BannerNo = 0;
        if (BannerImage != null) BannerImage.sprite = BannerSprites[BannerNo];
        BannerNo++;
    }

    /// <summary>The package identifier of the app whose picture is shown, or null when none is.</summary>
    public string? CurrentPackage()
    {
        int i = BannerNo - 1;
        return i >= 0 && i < Bannerurl.Length && !string.IsNullOrWhiteSpace(Bannerurl[i]) ? Bannerurl[i].Trim() : null;
    }

    /// <summary>The store page of the app whose picture is shown; an identifier that is not plain gives none.</summary>
    public string? CurrentLink()
    {
        var package = CurrentPackage();
        return package == null ? null : AppStore.DetailsPage(package, Referrer);
    }

    public void BannerLink()
    {
        var package = CurrentPackage();
        if (package != null) AppStore.OpenAppPage(package, Referrer);
    }
}
