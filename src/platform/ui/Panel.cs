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
                if (b != null && b.Alive && b.isActiveAndEnabled && b.IsInteractable()) yield return b;
        }
    }

    Button[] Ordered()
    {
        var all = GetComponentsInChildren<Button>(false);
        int Rank(Button b) => b.shortcut == "Back" ? 0 : b.shortcut == "Action" ? 1 : 2;
        return [.. all.Select((b, i) => (b, i)).OrderBy(p => Rank(p.b)).ThenBy(p => p.i).Select(p => p.b)];
    }
}
