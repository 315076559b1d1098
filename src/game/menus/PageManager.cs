/*
 * Pages through groups of objects by hiding the selected group and showing another. Both buttons
 * and both public step methods go through SelectPage, which clamps the index and refreshes the
 * buttons. Only the page being left is hidden, so the other pages must start out hidden in the
 * scene.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Shows one page of objects at a time behind next and previous buttons.</summary>
public class PageManager : Component
{
    public Button? next;
    public Button? prev;
    public int selectedPageIndex;
    public Page[] page = [];

    protected override void Start()
    {
        next?.onClick.AddListener(() => SelectPage(selectedPageIndex + 1));
        prev?.onClick.AddListener(() => SelectPage(selectedPageIndex - 1));
        selectedPageIndex = 0;
        SelectPage(0);
    }

    public void SelectPage(int index)
    {
        if (page.Length == 0) { UpdateUI(); return; }
        index = Math.Clamp(index, 0, page.Length - 1);
        // Hiding comes before showing, so selecting the current page again leaves it visible.
        if (selectedPageIndex >= 0 && selectedPageIndex < page.Length)
            foreach (var o in page[selectedPageIndex].product) o?.SetActive(false);
        foreach (var o in page[index].product) o?.SetActive(true);
        selectedPageIndex = index;
        UpdateUI();
    }

    public void SelectNextPage() => SelectPage(selectedPageIndex + 1);

    public void SelectPrevPage() => SelectPage(selectedPageIndex - 1);

    public void UpdateUI()
    {
        if (next != null) next.interactable = true;
        if (prev != null) prev.interactable = true;
        if (prev != null && selectedPageIndex <= 0) prev.interactable = false;
        // With no pages this compares 0 with -1, so both buttons end up disabled.
        if (next != null && selectedPageIndex >= page.Length - 1) next.interactable = false;
    }
}
