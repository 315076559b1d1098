using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A share button's component: hands a short text with the store link to the share sheet.</summary>
public class Share : Component
{
    public const string Title = "Bellarune";
    public const string ChooserTitle = "Share Via";

    public string subject = "Enjoy the Bellarune";
    /// <summary>The shared text; the game's store page when the content leaves it empty.</summary>
    public string body = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(body)) body = AppStore.GamePage;
    }

    public void andriodTxtsharing() => StartCoroutine(shareBtn());

    IEnumerator shareBtn()
    {
        // Let the frame that pressed the button finish drawing first.
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        ShareSheet.Share(new ShareMessage(subject, Title, body, ChooserTitle));
    }
}
