using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A checkpoint of the level's chain as the demo driver sees it: where the player goes and how it
/// is worked once she is there. Every member has the usual answer, so a task module only declares
/// the interface and overrides what differs (a hold instead of a press, a volume elsewhere).
/// </summary>
public interface ICheckpoint
{
    /// <summary>Waiting for the player: shown, its trigger volume armed, its marker not yet cleared by firing.</summary>
    bool IsWaiting => this is Component c && Checkpoint.IsWaiting(c);

    /// <summary>The volume the player walks into.</summary>
    Collider? Volume => this is Component c && c.Alive ? Checkpoint.TriggerOf(c.gameObject) : null;

    /// <summary>The on-screen button that works it once she stands inside; null when it fires on arrival.</summary>
    Button? PressButton => null;

    /// <summary>Whether <see cref="PressButton"/> is held down while a bar fills rather than pressed once.</summary>
    bool HoldsButton => false;
}
