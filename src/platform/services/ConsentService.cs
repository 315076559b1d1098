/*
 * Works out whether the player must be asked about personalised ads, runs the form and keeps the
 * answer. Update has to succeed first: it sets the two statuses from the region and the stored
 * answer, and ShowForm decides by them. ShowForm opens a session, whose answer or dismissal comes
 * back through Closed, which stores any answer and posts the caller's callback to the main thread
 * queue. The static classes at the end only forward to the current engine's service.
 */
using System.Text.Json;

namespace Bellarune.Platform;

/// <summary>The consent statuses the consent service reports.</summary>
public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

public enum PrivacyOptionsRequirementStatus { Unknown, NotRequired, Required }

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

/// <summary>Why a consent update or a form failed.</summary>
public sealed class FormError(int errorCode, string message)
{
    /// <summary>
    /// The service uses 2 for no connection, 3 for privacy options that are not required and 4 for
    /// a form already on screen.
    /// </summary>
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
}

public enum ConsentFormKind { Consent, PrivacyOptions }

/// <summary>A consent form on screen: the player accepts or declines personalised ads.</summary>
public sealed class ConsentFormSession
{
    readonly ConsentService service;
    internal ConsentFormSession(ConsentService service, ConsentFormKind kind) { this.service = service; Kind = kind; }

    public ConsentFormKind Kind { get; }
    public bool IsOver { get; private set; }
    /// <summary>
    /// Set by ShowForm and posted by Closed, with null, once the form is over.
    /// </summary>
    internal Action<FormError?>? onDone;

    public void Accept() => Answer(true);
    public void Decline() => Answer(false);

    /// <summary>Closes the privacy-options form without changing the choice; the consent form needs an answer.</summary>
    public bool Dismiss()
    {
        if (IsOver || Kind == ConsentFormKind.Consent) return false;
        IsOver = true;
        // A null answer tells Closed to leave the stored choice and the status alone.
        service.Closed(this, null);
        return true;
    }

    void Answer(bool personalised)
    {
        if (IsOver) return;
        // Set before Closed runs, so a FormClosed handler that answers again is ignored and the
        // callback is posted only once.
        IsOver = true;
        service.Closed(this, personalised);
    }
}

/// <summary>
/// The consent service, one per engine. The player's answer is kept in consent.json in the
/// data folder (in memory without one). In the "eea" region a first start requires the
/// form, and privacy options are offered afterwards; elsewhere consent is not required.
/// </summary>
public sealed class ConsentService : EngineSystem
{
    public const string FileName = "consent.json";

    /// <summary>
    /// Taken once at creation: putting other options in ServiceOptions.Current later does not
    /// change this service's folder or delay, though Connectivity does follow them.
    /// </summary>
    readonly ServiceOptions options = ServiceOptions.Current;
    bool? personalised;
    bool loaded;

    public static ConsentService Current => Engine.Current.GetSystem<ConsentService>();

    public ConsentStatus Status { get; private set; } = ConsentStatus.Unknown;
    public PrivacyOptionsRequirementStatus PrivacyOptions { get; private set; } = PrivacyOptionsRequirementStatus.Unknown;

    /// <summary>The player's last answer: true for personalised ads, false for declined, null before any.</summary>
    public bool? Personalised { get { LoadStored(); return personalised; } }

    public ConsentFormSession? Showing { get; private set; }
    public event Action<ConsentFormSession>? FormShown;
    public event Action<ConsentFormSession>? FormClosed;

    public override void Update()
    {
        if (Showing != null) ServiceOverlay.Ensure();
    }

    string? StorePath => (options.DataDir ?? DataFolder.Current) is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>
    /// The property name is the JSON key, as in {"choice":"accepted"}; after a rename, saved
    /// answers would no longer be recognised.
    /// </summary>
    sealed record Stored(string choice);

    void LoadStored()
    {
        if (loaded) return;
        // Set before reading, so a missing or damaged file is tried once and its error logged
        // once. It also keeps a later read from overwriting an answer held in memory.
        loaded = true;
        var path = StorePath;
        if (path == null || !File.Exists(path)) return;
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            // An unknown or absent choice becomes null, which counts as no answer, so in the "eea"
            // region the form is required again.
            personalised = s?.choice switch { "accepted" => true, "declined" => false, _ => null };
            if (s != null && personalised == null) Log.Error($"{path}: unknown consent choice \"{s.choice}\"; the form will ask again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"{path}: cannot read the consent choice ({e.Message}); the form will ask again.");
        }
    }

    void SaveStored()
    {
        var path = StorePath;
        if (path == null || personalised == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written beside the target and then moved over it, so a write that fails midway
            // leaves the previous answer intact.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Stored(personalised.Value ? "accepted" : "declined")));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot save the consent choice ({e.Message}); it is kept for this run.");
        }
    }

    void Refresh()
    {
        LoadStored();
        bool eea = BuildSettings.Current.consent.region == "eea";
        PrivacyOptions = eea ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;
        // In "eea", no stored answer gives Required, and either answer, declined included, gives
        // Obtained. Elsewhere it is NotRequired whatever is stored.
        Status = !eea ? ConsentStatus.NotRequired : personalised != null ? ConsentStatus.Obtained : ConsentStatus.Required;
    }

    internal void Update(ConsentRequestParameters parameters, Action<FormError?> onDone)
    {
        var queue = MainThreadQueue.Current;
        queue.Post(() =>
        {
            // Checked when the delayed action runs, not when Update is called. Offline, both
            // statuses keep their earlier values.
            if (!Connectivity.IsOnline)
            {
                onDone(new FormError(2, "Consent information could not be updated: no internet connection."));
                return;
            }
            Refresh();
            onDone(null);
        }, options.LoadDelay);
    }

    internal void ShowForm(ConsentFormKind kind, Action<FormError?> onDone)
    {
        var queue = MainThreadQueue.Current;
        // Not needing the form counts as success, so the callback gets null. This also covers
        // Unknown: before a successful Update no form appears and no error is given.
        if (kind == ConsentFormKind.Consent && Status != ConsentStatus.Required)
        {
            queue.Post(() => onDone(null));
            return;
        }
        // Unlike the consent form, this one was asked for explicitly, so not showing it is
        // reported as an error.
        if (kind == ConsentFormKind.PrivacyOptions && PrivacyOptions != PrivacyOptionsRequirementStatus.Required)
        {
            queue.Post(() => onDone(new FormError(3, "Privacy options are not required.")));
            return;
        }
        if (Showing != null)
        {
            queue.Post(() => onDone(new FormError(4, "A consent form is already on screen.")));
            return;
        }
        if (!Connectivity.IsOnline)
        {
            queue.Post(() => onDone(new FormError(2, "The consent form could not be loaded: no internet connection.")));
            return;
        }
        // The callback and Showing are both in place before FormShown is raised, so a handler that
        // answers at once is still handled in full.
        var form = new ConsentFormSession(this, kind) { onDone = onDone };
        Showing = form;
        FormShown?.Invoke(form);
    }

    internal void Closed(ConsentFormSession form, bool? answer)
    {
        if (answer != null)
        {
            personalised = answer;
            // Privacy options end here too, so a changed answer replaces the old one in memory and
            // on disk.
            Status = ConsentStatus.Obtained;
            SaveStored();
            Log.Info($"Consent {(answer.Value ? "accepted" : "declined")}.");
        }
        // Cleared before FormClosed is raised, so a handler may open another form without getting
        // error 4.
        if (Showing == form) Showing = null;
        FormClosed?.Invoke(form);
        var done = form.onDone;
        if (done != null) MainThreadQueue.Current.Post(() => done(null));
    }
}

/// <summary>The consent information as the game asks for it.</summary>
public static class ConsentInformation
{
    public static ConsentStatus ConsentStatus => ConsentService.Current.Status;
    public static PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => ConsentService.Current.PrivacyOptions;
    /// <summary>
    /// True after a decline as well, since that is also Obtained; whether ads may be personalised
    /// is told by ConsentService.Personalised. False until an Update has succeeded.
    /// </summary>
    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Refreshes the status; the callback gets an error, or null when the status is current.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> consentCallback) =>
        ConsentService.Current.Update(request, consentCallback);
}

/// <summary>The consent service's forms.</summary>
public static class ConsentForm
{
    /// <summary>
    /// A null error does not prove that a form was shown or accepted, so read the status
    /// afterwards.
    /// </summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed) =>
        ConsentService.Current.ShowForm(ConsentFormKind.Consent, onDismissed);

    /// <summary>
    /// The callback gets null after an answer and after a dismissal alike.
    /// </summary>
    public static void ShowPrivacyOptionsForm(Action<FormError?> onDismissed) =>
        ConsentService.Current.ShowForm(ConsentFormKind.PrivacyOptions, onDismissed);
}
