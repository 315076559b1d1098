namespace Bellarune.Platform;

/// <summary>
/// Something shown over play that waits for an answer: a box, a popup, a prompt, an ad card. Demo
/// and test drivers read the screen through it, the way a person reads which buttons a box offers.
/// </summary>
public interface IPanel
{
    /// <summary>Whether it is on screen now.</summary>
    bool IsOpen { get; }

    /// <summary>
    /// The buttons that answer it and can be pressed now (shown and interactable), the way on first:
    /// resume, close, OK, later.
    /// </summary>
    IEnumerable<Button> Choices { get; }

    /// <summary><see cref="Choices"/> into a list of the caller's (cleared first), without an iterator: for code that asks every frame.</summary>
    void GetChoices(List<Button> into)
    {
        into.Clear();
        foreach (var b in Choices) into.Add(b);
    }
}

/// <summary>
/// Marks a UI object as a panel. Its choices are the buttons listed in <see cref="choices"/>, or
/// when none are listed its own buttons: the one Back presses first (close, resume, later), then the
/// one Action presses (OK, next), then the rest in the order of the hierarchy.
/// </summary>
public sealed class Panel : Component, IPanel
{
    public Button[] choices = [];

    /// <summary>
    /// Open but waiting on its own (a rewarded video running to its reward): it offers no choice
    /// yet, though its buttons still work for whoever presses them.
    /// </summary>
    public bool waiting;

    public bool IsOpen => Alive && gameObject.activeInHierarchy;

    public IEnumerable<Button> Choices
    {
        get
        {
            if (!IsOpen || waiting) yield break;
            var list = choices.Length > 0 ? choices : Ordered();
            foreach (var b in list)
                if (Live(b)) yield return b;
        }
    }

    readonly List<Button> own = new();

    public void GetChoices(List<Button> into)
    {
        into.Clear();
        if (!IsOpen || waiting) return;
        if (choices.Length > 0)
        {
            foreach (var b in choices)
                if (Live(b)) into.Add(b);
            return;
        }
        // As Ordered, without its copies: Back's button, then Action's, then the rest in hierarchy order.
        GetComponentsInChildren(false, own);
        for (int rank = 0; rank < 3; rank++)
            foreach (var b in own)
                if (Rank(b) == rank && Live(b)) into.Add(b);
    }

    static bool Live(Button? b) => b != null && b.Alive && b.isActiveAndEnabled && b.IsInteractable();

    static int Rank(Button b) => b.shortcut == "Back" ? 0 : b.shortcut == "Action" ? 1 : 2;

    Button[] Ordered()
    {
        var all = GetComponentsInChildren<Button>(false);
        return [.. all.Select((b, i) => (b, i)).OrderBy(p => Rank(p.b)).ThenBy(p => p.i).Select(p => p.b)];
    }
}
