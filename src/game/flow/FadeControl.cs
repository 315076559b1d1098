/*
 * Runs one checkpoint from the player's entry to the release of the next. ActionFun hides the
 * checkpoint's visuals, starts the fade and sets the controls; OnInfo then works through timed
 * steps under cover of the fader and finally destroys this object.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A checkpoint that fades the screen, shows a line on the faded screen, reveals the products
/// bought earlier in the level and then releases its successor.
/// </summary>
public class FadeControl : Component, ICheckpoint
{
    public SceneObject? NextCheckPoint;
    public bool joyStickoff;
    public bool fade;
    public string fadeInformation = "";
    public bool showProducts;
    public SceneObject? Package;

    public const int ProductCount = 12;

    /// <summary>
    /// Stops a second entry from starting another OnInfo while the first is still waiting.
    /// </summary>
    bool fired;

    public override void OnTriggerEnter(Collider other)
    {
        if (fired || !other.CompareTag("Player")) return;
        ActionFun();
    }

    public void ActionFun()
    {
        fired = true;
        foreach (var child in transform.Children.ToArray()) child.gameObject.SetActive(false);
        var marker = GetComponent<MapMarker>();
        if (marker != null) marker.isActive = false;
        if (fade)
        {
            var fader = Fader.Instance;
            if (fader != null)
            {
                fader.Fade(FadeAction.FadeInAndOut);
                // Takes effect although Fade has already started, because the fader reads waitTime
                // after its first ramp.
                fader.waitTime = 1.7f;
            }
            StartCoroutine(OnInfo());
        }
        if (joyStickoff) GameManager.Instance?.PlayerControlsOff();
        else GameManager.Instance?.PlayerControlsOn();
    }

    public IEnumerator OnInfo()
    {
        // Gives the fader time to cover the screen before the text and products change.
        yield return new WaitForSeconds(0.2f);
        Fader.Instance?.SetText(fadeInformation);
        if (showProducts)
        {
            Package?.SetActive(false);
            var products = GameManager.Instance?.Product ?? [];
            for (int k = 1; k <= ProductCount; k++)
            {
                // Keys count from 1 and the array from 0, so "Product3" shows products[2].
                string key = "Product" + k;
                if (PlayerPrefs.GetInt(key) != 1) continue;
                if (k - 1 < products.Length) products[k - 1]?.SetActive(true);
                // The key is cleared once handled, so the product is not revealed again by a later
                // checkpoint.
                PlayerPrefs.SetInt(key, 0);
            }
        }
        yield return new WaitForSeconds(1.8f);
        NextCheckPoint?.SetActive(true);
        Destroy(gameObject);
    }
}
