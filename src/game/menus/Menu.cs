using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A sub-menu: its back button closes it with the panel that holds it, and each transition's
/// button opens another sub-menu through the ad-break panel.
/// </summary>
public class Menu : Component
{
    public Button? backButton;
    public Image? levelPanel;
    public List<Transition> transitions = new();

    protected override void Awake()
    {
        backButton?.onClick.AddListener(() =>
        {
            gameObject.SetActive(false);
            levelPanel?.gameObject.SetActive(false);
        });
        foreach (var t in transitions)
        {
            t.menu?.gameObject.SetActive(false);
            if (t.button == null) continue;
            var target = t.menu;
            t.button.onClick.AddListener(() =>
            {
                AdCalls.ShowLargeBanner();
                AdCalls.ShowAdBreak(() =>
                {
                    AdCalls.HideLargeBanner();
                    if (!Alive) return;
                    target?.gameObject.SetActive(true);
                    levelPanel?.gameObject.SetActive(true);
                });
            });
        }
    }
}
