/*
 * Builds the ad card, the consent form and the share panel once, in code, and copies the state of
 * the ad network, the consent service and the share sheet into them at each LateUpdate. Presses
 * travel the other way: a button calls the session, form or sheet it belongs to, and the next
 * refresh draws the outcome. Banners are built and destroyed on demand, one slot for each
 * BannerView the network lists. Ensure finds or makes the overlay of the running engine, and Awake
 * has to build the card and dialogs before Refresh can touch them.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Draws the phone services' screens with ordinary UI objects, above everything the game
/// shows: the two banners in their corners, the full-screen ad card or video with its close
/// button, the consent form and the share panel. It follows the services' state each frame.
/// </summary>
public sealed class ServiceOverlay : Component
{
    /// <summary>
    /// Given to the overlay's canvas in Ensure. A game canvas with a higher order would draw over
    /// the ads and forms.
    /// </summary>
    public const int SortingOrder = 32000;

    // Banners are drawn at 1.5 canvas units per density-independent pixel.
    const float DpScale = 1.5f;

    static readonly Color Ink = new(0.13f, 0.12f, 0.16f, 1f);
    static readonly Color Paper = new(1f, 0.98f, 0.95f, 1f);
    /// <summary>
    /// Backdrop of the card and dialogs; at alpha 0.94 the game hardly shows through.
    /// </summary>
    static readonly Color Dim = new(0.05f, 0.04f, 0.08f, 0.94f);
    static readonly Color Accept = new(0.30f, 0.66f, 0.40f, 1f);
    static readonly Color Decline = new(0.55f, 0.55f, 0.60f, 1f);

    /// <summary>
    /// The parts of one banner that a refresh writes to, kept so they need no lookup each frame.
    /// They all sit under root, so destroying root removes the banner whole.
    /// </summary>
    sealed class BannerSlot
    {
        public required SceneObject root;
        public required Image background, icon;
        public required Text headline, body, badge;
    }

    /// <summary>
    /// One card serves every full-screen ad. RefreshCard replaces session each frame and the button
    /// listeners read it at the moment of a press, so they need no rewiring between ads.
    /// </summary>
    sealed class Card
    {
        public required SceneObject root;
        public required Image panel, icon, progressBack, progress;
        public required Text headline, body, badge, countdown, hint;
        public required Button close, action;
        public required Panel answers;
        public FullScreenAdSession? session;
    }

    /// <summary>
    /// Common layout of the consent form and the share panel. The buttons have neutral names
    /// because each refresh method sets its own labels and hides the third button where it has no
    /// use.
    /// </summary>
    sealed class Dialog
    {
        public required SceneObject root;
        public required Text title, body;
        public required Button first, second, third;
        public required Text firstLabel, secondLabel, thirdLabel;
    }

    /// <summary>
    /// Holds a slot for each banner drawn so far; RefreshBanners drops the entries whose view has
    /// left the network's list.
    /// </summary>
    readonly Dictionary<BannerView, BannerSlot> banners = new();
    /// <summary>
    /// The card and both dialogs are null until Awake assigns them.
    /// </summary>
    Card card = null!;
    Dialog consent = null!, share = null!;
    /// <summary>
    /// The form the consent buttons act on. It is null when no form is open or the form is over,
    /// which turns a press into a no-op.
    /// </summary>
    ConsentFormSession? shownForm;
    /// <summary>
    /// The message last copied, which decides whether the share button reads "Copy" or "Copied".
    /// </summary>
    ShareMessage? copiedMessage;

    /// <summary>The overlay of the running engine, made on first need on an object that survives scene loads.</summary>
    public static ServiceOverlay Ensure()
    {
        // The holder is fetched from the current engine, so the overlay is tied to that engine and
        // not to a static field. The Alive test makes a destroyed overlay count as missing, and a
        // new one is built.
        var holder = Engine.Current.GetSystem<Holder>();
        if (holder.overlay is { Alive: true } o) return o;
        var obj = new SceneObject("~Services", Engine.Current.PersistentScene);
        // Added ahead of the overlay component, so the object already has its canvas when Awake
        // hangs the screens under it.
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        holder.overlay = obj.AddComponent<ServiceOverlay>();
        return holder.overlay;
    }

    /// <summary>Keeps the engine's overlay.</summary>
    public sealed class Holder : EngineSystem
    {
        public ServiceOverlay? overlay;
    }

    /// <summary>
    /// Builds the hidden screens, wires their buttons once, then refreshes. That last call matters
    /// when a service already has something to show, as ShareSheet.Share does: it sets Showing
    /// before it calls Ensure.
    /// </summary>
    protected internal override void Awake()
    {
        card = BuildCard();
        consent = BuildDialog("ConsentForm");
        share = BuildDialog("SharePanel");
        // The ways on that give nothing away: close or decline the form, done with the share panel.
        consent.root.AddComponent<Panel>().choices = [consent.third, consent.second];
        share.root.AddComponent<Panel>().choices = [share.second];
        // These lambdas read shownForm when pressed, not when added, so they reach whichever form
        // is open then.
        consent.first.onClick.AddListener(() => shownForm?.Accept());
        consent.second.onClick.AddListener(() => shownForm?.Decline());
        consent.third.onClick.AddListener(() => shownForm?.Dismiss());
        share.first.onClick.AddListener(() =>
        {
            ShareSheet.CopyToClipboard();
            // Remembers which message was copied; the next refresh turns the button's label to
            // "Copied".
            copiedMessage = ShareSheet.Showing;
        });
        share.second.onClick.AddListener(ShareSheet.Close);
        share.third.onClick.AddListener(ShareSheet.Close);
        Refresh();
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Brings every drawn piece in line with the services' state.</summary>
    public void Refresh()
    {
        // FindSystem may give null for the ad network or the consent service. That is passed on as
        // "nothing to show": banners are removed, and the card or form is hidden.
        var engine = Engine.Current;
        var network = engine.FindSystem<AdNetwork>();
        RefreshBanners(network);
        RefreshCard(network?.Showing);
        RefreshConsent(engine.FindSystem<ConsentService>()?.Showing);
        RefreshShare(ShareSheet.Showing);
    }

    // ---------------------------------------------------------------- banners

    void RefreshBanners(AdNetwork? network)
    {
        // ToArray finishes the query over the keys before the loop starts to remove entries from
        // the same dictionary. Without a network, every banner counts as gone.
        foreach (var gone in banners.Keys.Where(b => network == null || !network.Banners.Contains(b)).ToArray())
        {
            Destroy(banners[gone].root);
            banners.Remove(gone);
        }
        if (network == null) return;
        foreach (var b in network.Banners)
        {
            // Size and position are read only here, when the slot is built; the colour, icon and
            // texts are written again on each refresh while the banner is on screen.
            if (!banners.TryGetValue(b, out var slot)) banners[b] = slot = BuildBanner(b);
            bool on = b.IsOnScreen;
            if (slot.root.activeSelf != on) slot.root.SetActive(on);
            // A banner on screen without a creative keeps whatever its slot showed before.
            if (!on || b.Creative == null) continue;
            var ad = b.Creative;
            slot.background.color = ad.Background;
            slot.icon.sprite = Sprite.Find(ad.Icon);
            slot.headline.text = ad.Headline;
            // From a height of 100 up there is room for the ad's body above its call to action;
            // lower banners show the call alone. The limit has to match the one for the layout in
            // BuildBanner.
            slot.body.text = b.Size.Height >= 100 ? ad.Body + "\n\n" + ad.CallToAction : ad.CallToAction;
            slot.badge.text = b.IsTest ? "Test Ad" : "Ad";
        }
    }

    /// <summary>
    /// Lays out a banner in one of two shapes, chosen by its height. A 320 by 50 banner becomes 480
    /// by 75 canvas units with the icon at the left and two lines beside it. A 300 by 250 one
    /// becomes 450 by 375, with icon and headline on top and the body below.
    /// </summary>
    BannerSlot BuildBanner(BannerView b)
    {
        var size = new Vector2(b.Size.Width, b.Size.Height) * DpScale;
        // The same point is used for both anchors and the pivot, so the banner's own corner or
        // edge is pinned to the matching one of the screen. Positions not listed go to the bottom
        // right.
        var corner = b.Position switch
        {
            AdPosition.TopLeft => new Vector2(0, 1),
            AdPosition.TopRight => new Vector2(1, 1),
            AdPosition.BottomLeft => new Vector2(0, 0),
            AdPosition.Top => new Vector2(0.5f, 1),
            AdPosition.Bottom => new Vector2(0.5f, 0),
            AdPosition.Center => new Vector2(0.5f, 0.5f),
            _ => new Vector2(1, 0),
        };
        // Moves the banner 12 units inwards from each edge it touches; a centred axis gets 0.
        // TopRight gives (-12, -12) and Bottom gives (0, 12).
        var margin = new Vector2(corner.X == 1 ? -12 : corner.X == 0 ? 12 : 0, corner.Y == 1 ? -12 : corner.Y == 0 ? 12 : 0);
        var root = Node(gameObject, "Banner " + b.Position, corner, corner, corner, margin, size);
        root.transform.SetAsFirstSibling(); // full-screen cards and forms cover the banners
        var bg = root.AddComponent<Image>();
        bg.sprite = Sprite.Find("panel_small");
        bool tall = b.Size.Height >= 100;
        const float pad = 10;
        // A low banner's icon fills the height between the pads: 75 units high leaves 75 - 20 =
        // 55.
        float iconSize = tall ? 110 : size.Y - 2 * pad;
        var icon = Node(root, "Icon", new(0, 1), new(0, 1), new(0, 1), new(pad, -pad), new(iconSize, iconSize)).AddComponent<Image>();
        icon.raycastTarget = false;
        float textLeft = pad + iconSize + pad;
        // Offsets count from the lower left and upper right corners. In a 375 unit high banner the
        // headline starts at 375 - 10 - 110 = 255, level with the icon's lower edge. It stops 70
        // units short of the right side, where the badge sits.
        var headline = Fill(root, "Headline", tall ? 32 : 24, FontStyle.Bold, TextAnchor.MiddleLeft,
            new(textLeft, tall ? size.Y - pad - iconSize : size.Y / 2), new(-(pad + 60), -pad));
        var body = tall
            ? Fill(root, "Body", 26, FontStyle.Normal, TextAnchor.UpperLeft, new(pad + 4, pad), new(-pad, -(2 * pad + iconSize)))
            : Fill(root, "Body", 20, FontStyle.Normal, TextAnchor.MiddleLeft, new(textLeft, pad), new(-pad, -size.Y / 2));
        var badge = Label(root, "Badge", 18, FontStyle.Bold, Ink, new(1, 1), new(1, 1), new(-8, -6), new(90, 26), TextAnchor.UpperRight);
        return new BannerSlot { root = root, background = bg, icon = icon, headline = headline, body = body, badge = badge };
    }

    /// <summary>
    /// Makes a label that stretches with its parent, inset by the two offsets, which replace the
    /// zero position and size given to Label. The text shrinks from the given size down to 14 to
    /// fit.
    /// </summary>
    static Text Fill(SceneObject parent, string name, int size, FontStyle style, TextAnchor align, Vector2 offsetMin, Vector2 offsetMax)
    {
        var t = Label(parent, name, size, style, Ink, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, align);
        t.rectTransform.offsetMin = offsetMin;
        t.rectTransform.offsetMax = offsetMax;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 14;
        t.resizeTextMaxSize = size;
        return t;
    }

    // ---------------------------------------------------------------- full-screen ads

    Card BuildCard()
    {
        // Anchors at opposite corners with a zero size make the root cover the whole canvas.
        var root = Node(gameObject, "AdCard", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var dim = root.AddComponent<Image>();
        dim.color = Dim;
        var panelObj = Node(root, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -10), new(1280, 820));
        var panel = panelObj.AddComponent<Image>();
        panel.sprite = Sprite.Find("panel");
        var iconObj = Node(panelObj, "Icon", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -50), new(220, 220));
        var icon = iconObj.AddComponent<Image>();
        icon.raycastTarget = false;
        var headline = Label(panelObj, "Headline", 72, FontStyle.Bold, Ink, new(0.5f, 1), new(0.5f, 1), new(0, -290), new(1160, 90), TextAnchor.MiddleCenter);
        var body = Label(panelObj, "Body", 40, FontStyle.Normal, Ink, new(0.5f, 1), new(0.5f, 1), new(0, -400), new(1100, 100), TextAnchor.UpperCenter);
        var badge = Label(panelObj, "Badge", 28, FontStyle.Bold, Ink, new(0, 1), new(0, 1), new(28, -22), new(220, 40), TextAnchor.UpperLeft);
        var (action, _) = ButtonNode(panelObj, "Action", "", Accept, new(0.5f, 0), new(0, 60), new(520, 110), 40);
        var backObj = Node(panelObj, "ProgressBack", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 215), new(1000, 22));
        var progressBack = backObj.AddComponent<Image>();
        progressBack.sprite = Sprite.Find("pill");
        progressBack.color = new Color(0, 0, 0, 0.18f);
        progressBack.raycastTarget = false;
        var fillObj = Node(backObj, "Progress", Vector2.Zero, Vector2.One, new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var progress = fillObj.AddComponent<Image>();
        progress.type = Image.Type.Filled;
        progress.fillMethod = Image.FillMethod.Horizontal;
        progress.color = Accept;
        progress.raycastTarget = false;
        var hint = Label(panelObj, "Hint", 30, FontStyle.Normal, Ink, new(0.5f, 0), new(0.5f, 0), new(0, 262), new(1100, 44), TextAnchor.MiddleCenter);
        // The countdown and the close button hang on the root, not the panel, so they stay in the
        // screen's corner. They share one position, and RefreshCard moves the countdown aside when
        // the button appears.
        var countdown = Label(root, "Countdown", 34, FontStyle.Bold, Color.white, new(1, 1), new(1, 1), new(-40, -40), new(320, 90), TextAnchor.MiddleRight);
        var closeObj = Node(root, "Close", new(1, 1), new(1, 1), new(1, 1), new(-40, -40), new(96, 96));
        var closeImage = closeObj.AddComponent<Image>();
        closeImage.sprite = Sprite.Find("close");
        var close = closeObj.AddComponent<Button>();
        close.shortcut = "Back";
        action.shortcut = "Action"; // E, Enter or the gamepad's A follow the ad as a press does
        // The close button, once the countdown lets it show, is the card's one way on.
        var answers = root.AddComponent<Panel>();
        answers.choices = [close];
        var c = new Card
        {
            root = root, panel = panel, icon = icon, progressBack = progressBack, progress = progress, headline = headline, body = body,
            badge = badge, countdown = countdown, hint = hint, close = close, action = action, answers = answers,
        };
        // Captures the card and not a session, so a press reaches the session stored by the latest
        // refresh and does nothing when there is none.
        close.onClick.AddListener(() => c.session?.Close());
        action.onClick.AddListener(() => c.session?.Click());
        root.SetActive(false);
        return c;
    }

    /// <summary>
    /// Stores the session before anything else, so the buttons follow it even when the card is to
    /// be hidden. Past the early return the session is known to be present and not over.
    /// </summary>
    void RefreshCard(FullScreenAdSession? s)
    {
        card.session = s;
        bool on = s != null && !s.IsOver;
        if (card.root.activeSelf != on) card.root.SetActive(on);
        if (!on) return;
        var ad = s!.Creative;
        card.panel.color = ad.Background;
        card.icon.sprite = Sprite.Find(ad.Icon);
        card.headline.text = ad.Headline;
        card.body.text = ad.Body;
        card.badge.text = s.IsTest ? "Test Ad" : "Ad";
        // BuildCard does not keep the label ButtonNode returns, so it is found through the button.
        card.action.GetComponentInChildren<Text>()!.text = ad.CallToAction;
        card.progressBack.gameObject.SetActive(s.IsVideo);
        card.progress.fillAmount = s.VideoProgress;
        card.hint.text = !s.IsRewarded ? "" : s.Watched ? "Reward earned. Close the video to collect it." : "Watch to the end for your reward.";
        card.close.gameObject.SetActive(s.CanClose);
        // A rewarded video is watched to its end by whoever wants the reward; closing it early stays possible.
        card.answers.waiting = s.IsRewarded && !s.Watched;
        // Until a video has been watched, what counts is the time to its end; after that, or
        // without a video, the time until the card may close.
        float left = s.IsVideo && !s.Watched ? s.VideoLength - s.Elapsed : s.SecondsUntilClose;
        // The close countdown has priority; once closing is allowed, only an unwatched rewarded ad
        // still shows a time. Rounding up keeps "1" on screen until the time is really out: a 6
        // second video at 2.3 seconds has 3.7 left and reads "Reward in 4".
        card.countdown.text = s.CanClose
            ? (s.IsRewarded && !s.Watched ? $"Reward in {MathF.Ceiling(MathF.Max(0, left)):0}" : "")
            : $"Close in {MathF.Ceiling(s.SecondsUntilClose):0}";
        // The close button covers 40 to 136 units from the right edge, so 160 leaves the text a
        // gap of 24.
        card.countdown.rectTransform.anchoredPosition = s.CanClose ? new Vector2(-160, -40) : new Vector2(-40, -40);
    }

    // ---------------------------------------------------------------- consent and share

    Dialog BuildDialog(string name)
    {
        var root = Node(gameObject, name, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var dim = root.AddComponent<Image>();
        dim.color = Dim;
        var panelObj = Node(root, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1200, 640));
        var panel = panelObj.AddComponent<Image>();
        panel.sprite = Sprite.Find("panel");
        panel.color = Paper;
        var title = Label(panelObj, "Title", 64, FontStyle.Bold, Ink, new(0.5f, 1), new(0.5f, 1), new(0, -60), new(1100, 90), TextAnchor.MiddleCenter);
        var body = Label(panelObj, "Body", 36, FontStyle.Normal, Ink, new(0.5f, 1), new(0.5f, 1), new(0, -170), new(1060, 260), TextAnchor.UpperCenter);
        var (first, firstLabel) = ButtonNode(panelObj, "First", "", Accept, new(0.5f, 0), new(-280, 60), new(480, 110), 40);
        var (second, secondLabel) = ButtonNode(panelObj, "Second", "", Decline, new(0.5f, 0), new(280, 60), new(480, 110), 40);
        var (third, thirdLabel) = ButtonNode(panelObj, "Third", "Close", Decline, new(1, 1), new(-24, -24), new(150, 70), 30);
        root.SetActive(false);
        return new Dialog { root = root, title = title, body = body, first = first, second = second, third = third,
            firstLabel = firstLabel, secondLabel = secondLabel, thirdLabel = thirdLabel };
    }

    /// <summary>
    /// Forgets a form as soon as it is over, so a further press cannot answer it twice.
    /// </summary>
    void RefreshConsent(ConsentFormSession? form)
    {
        shownForm = form is { IsOver: false } ? form : null;
        bool on = shownForm != null;
        if (consent.root.activeSelf != on) consent.root.SetActive(on);
        if (!on) return;
        bool privacy = form!.Kind == ConsentFormKind.PrivacyOptions;
        consent.title.text = privacy ? "Privacy options" : "Your privacy";
        consent.body.text = "Bellarune shows ads to stay free. With your consent our ad partners may use your data to show ads that suit you. "
            + "If you decline you still get ads, only not personalised ones. You can change this later from the main menu.";
        consent.firstLabel.text = "Accept";
        consent.secondLabel.text = "Decline";
        // Only the privacy options can be closed without a choice; the other form offers just
        // Accept and Decline.
        consent.third.gameObject.SetActive(privacy);
    }

    void RefreshShare(ShareMessage? message)
    {
        bool on = message != null;
        if (share.root.activeSelf != on) share.root.SetActive(on);
        if (!on) return;
        share.title.text = message!.ChooserTitle;
        share.body.text = message.Subject + "\n\n" + message.Text;
        // Compares the instance, since records with equal texts are equal by value. Sharing the
        // same text again in a new message therefore starts at "Copy".
        share.firstLabel.text = ReferenceEquals(copiedMessage, message) ? "Copied" : "Copy";
        share.secondLabel.text = "Done";
        share.third.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- building blocks

    static SceneObject Node(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, null);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        // False keeps the local layout set above instead of preserving the world position.
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    static Text Label(SceneObject parent, string name, int size, FontStyle style, Color color, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 position, Vector2 sizeDelta, TextAnchor align)
    {
        // Where the anchors meet, the pivot joins them, so the position is measured from that
        // edge; on a stretched axis it is centred. Anchors (0.5, 1) twice give pivot (0.5, 1),
        // while (0, 0) and (1, 1) give (0.5, 0.5).
        var pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        var o = Node(parent, name, anchorMin, anchorMax, pivot, position, sizeDelta);
        var t = o.AddComponent<Text>();
        t.fontSize = size;
        t.fontStyle = style;
        t.color = color;
        t.alignment = align;
        // Keeps text from taking the presses meant for the button under it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// One anchor serves as both anchors and the pivot, so the position is an inset from that point
    /// of the parent. The label is returned for callers that change its text later.
    /// </summary>
    static (Button, Text) ButtonNode(SceneObject parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var o = Node(parent, name, anchor, anchor, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.sprite = Sprite.Find("pill");
        img.color = color;
        var button = o.AddComponent<Button>();
        var text = Label(o, "Label", fontSize, FontStyle.Bold, Color.white, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter);
        text.text = label;
        return (button, text);
    }
}
