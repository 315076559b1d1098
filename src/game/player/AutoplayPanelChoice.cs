using System.Globalization;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// How autoplay answers an open selection panel, as a careful player would: confirm what is
/// bought; else, in a shop where nothing is affordable, watch a video for a dress (each video
/// button once, so a video that cannot be shown is not asked for again and again) and then leave;
/// else book the cheapest doctor, put on a dress she owns, or buy the cheapest thing the balance
/// covers. One press at a time, so the panel's own rules (prices, the order button) decide what
/// comes next.
/// </summary>
public static class AutoplayPanelChoice
{
    /// <summary>
    /// The panel button to press next among <paramref name="buttons"/>, or null when no panel wants one.
    /// With <paramref name="videosAsked"/>, a dress is unlocked by video before leaving a shop with
    /// nothing affordable; the video button chosen is added there and not chosen again.
    /// </summary>
    public static Button? Choose(IReadOnlyList<Button> buttons, Func<Button, bool> pressable, ISet<Button>? videosAsked = null)
    {
        Button? confirm = null, leave = null, cheapest = null, wear = null, video = null;
        int cheapestPrice = int.MaxValue;
        int coins = SavedData.TotalCoins;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            // Which panel and call first, the argument only for a button that can be pressed (most are hidden).
            if (!TryCall(b, out var selection, out var method, out string? argument) || selection.Closing || !pressable(b)) continue;
            int n = Argument(argument);
            switch (method)
            {
                case nameof(UserSelection.OnOrder): confirm ??= b; break;
                case nameof(UserSelection.LeaveShop): leave ??= b; break;
                case nameof(UserSelection.SelectDressOnWatcVideo):
                    if (videosAsked != null && !videosAsked.Contains(b) && (video == null || n < ArgumentOf(video))) video = b;
                    break;
                case nameof(UserSelection.ChangeDress):
                    // The latest dress she owns; the everyday one when she owns none.
                    if (wear == null || n > ArgumentOf(wear)) wear = b;
                    break;
                case nameof(UserSelection.SelectDoctor):
                case nameof(UserSelection.SelectDress):
                case nameof(UserSelection.SelectItem):
                case nameof(UserSelection.SelectProduct):
                    if (selection.PriceOf(method, n) is not { } price) break;
                    // A doctor is booked whatever the balance; shops only sell what she can pay for.
                    bool affordable = method == nameof(UserSelection.SelectDoctor) || price <= coins;
                    if (affordable && price < cheapestPrice) { cheapest = b; cheapestPrice = price; }
                    break;
            }
        }
        if (confirm == null && leave != null && video != null && IsDressShopLeave(leave, video))
        {
            videosAsked!.Add(video);
            return video;
        }
        return confirm ?? leave ?? wear ?? cheapest;
    }

    static bool TryCall(Button b, out UserSelection selection, out string method, out string? argument)
    {
        foreach (var call in b.onClick.calls)
            if (call.target is UserSelection s && s.Alive)
            {
                selection = s;
                method = call.method;
                argument = call.argument;
                return true;
            }
        selection = null!;
        method = argument = "";
        return false;
    }

    static int Argument(string? argument) => int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;

    /// <summary>The leave button and the video button belong to the same shop: the dress shop.</summary>
    static bool IsDressShopLeave(Button leave, Button video) =>
        TryCall(leave, out var s, out _, out _) && ReferenceEquals(s.leaveDress, leave) && TryCall(video, out var v, out _, out _) && ReferenceEquals(s, v);

    static int ArgumentOf(Button b) => TryCall(b, out _, out _, out string? argument) ? Argument(argument) : -1;
}
