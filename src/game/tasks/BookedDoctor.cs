using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The doctor she meets is the one she booked on the doctor panel: of the doctors (in the panel's
/// order) only the booked one is shown, the first until she books. In the listed dialogues the
/// lines any of the doctors speaks are spoken by the booked one, and "{doctor}" is the booked
/// doctor's name.
/// </summary>
public class BookedDoctor : Component, IContentCheck
{
    public const string NameToken = "{doctor}";

    public SceneObject?[] doctors = [];
    public Chat?[] dialogues = [];

    int shown = int.MinValue;
    readonly Dictionary<DialogueControl, string> written = new(ReferenceEqualityComparer.Instance);

    /// <summary>The doctor shown now (an index into <see cref="doctors"/>).</summary>
    public int Shown => Math.Clamp(shown, 0, Math.Max(0, doctors.Length - 1));

    UserSelection? panel;

    /// <summary>The panel's booking in this scene; -1 before one.</summary>
    int Booked => (panel ??= GameManager.Instance?.userCanvas?.GetComponent<UserSelection>())?.BookedDoctor ?? -1;

    protected override void Start() => Show(Booked);

    // The booking is made at the reception while this waits in the doctor's room.
    protected override void Update()
    {
        int booked = Booked;
        if (booked != shown) Show(booked);
    }

    void Show(int booked)
    {
        shown = booked;
        if (doctors.Length == 0) return;
        int n = Shown;
        for (int i = 0; i < doctors.Length; i++)
            if (doctors[i] is { } d && d.Alive && d.activeSelf != (i == n)) d.SetActive(i == n);
        var speaker = Poses.AnimatorOf(doctors[n]);
        string name = n < UserSelection.DoctorNames.Length ? UserSelection.DoctorNames[n] : "";
        foreach (var chat in dialogues)
        {
            if (chat == null || !chat.Alive) continue;
            foreach (var line in chat.dialogue)
            {
                if (line == null) continue;
                if (line.player != null && IsDoctor(line.player)) line.player = speaker;
                if (!written.TryGetValue(line, out var text))
                {
                    text = line.DialogueStatment ?? "";
                    if (!text.Contains(NameToken, StringComparison.Ordinal)) continue;
                    written[line] = text;
                }
                line.DialogueStatment = text.Replace(NameToken, name, StringComparison.Ordinal);
            }
        }
    }

    bool IsDoctor(Animator a)
    {
        foreach (var d in doctors)
            if (d != null && Poses.AnimatorOf(d) == a) return true;
        return false;
    }

    public IEnumerable<string> CheckContent()
    {
        if (doctors.Length != UserSelection.DoctorNames.Length)
            yield return $"doctors holds {doctors.Length}; the doctor panel books {UserSelection.DoctorNames.Length} ({string.Join(", ", UserSelection.DoctorNames)})";
        for (int i = 0; i < doctors.Length; i++)
            if (doctors[i] is not { } d) yield return $"doctors[{i}] is missing";
            else if (Poses.AnimatorOf(d) == null) yield return $"doctors[{i}] ({d.name}) has no Animator to talk with";
        for (int i = 0; i < dialogues.Length; i++)
            if (dialogues[i] == null) yield return $"dialogues[{i}] is missing";
    }
}
