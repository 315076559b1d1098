using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Something a character holds: when first shown it moves under the named joint of the character
/// (its authored position and rotation then count from that joint), so it follows the hand.
/// </summary>
public class HeldItem : Component, IContentCheck
{
    /// <summary>The character whose rig holds it; its parent's parent when not set (Character/Held/Item).</summary>
    public SceneObject? character;
    /// <summary>Path of the joint below the character, as "hips/spine/chest/shoulder_R/elbow_R/hand_R".</summary>
    public string joint = "";

    protected override void Awake()
    {
        var owner = character ?? transform.parent?.parent?.gameObject;
        var hand = owner?.transform.Find(joint);
        if (hand == null)
        {
            Log.Warning($"HeldItem {gameObject.name}: no joint \"{joint}\" on {owner?.name ?? "its character"}.");
            return;
        }
        var pos = transform.localPosition;
        var rot = transform.localRotation;
        transform.SetParent(hand, false);
        transform.localPosition = pos;
        transform.localRotation = rot;
    }

    public IEnumerable<string> CheckContent()
    {
        if (string.IsNullOrWhiteSpace(joint)) yield return "has no joint to hold it";
    }
}
