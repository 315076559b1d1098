namespace Bellarune.Platform;

/// <summary>
/// A sound by name. The desktop synthesizes the built-in clips (no files ship with the game):
/// "click" (button), "tick" (typing text), "success" (jingle), "fail", "pick", "drop",
/// "clock" (ticking clock), "done" (task chime), "coin", "whoosh", "water" (running water, loops),
/// "pour" (pouring liquid), "babycry", "coo", "laugh" (baby), "chicken", "door", "engine" (car, loops),
/// "horn", "footstep", "music" (the gentle background loop), "menumusic".
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Length in seconds; playing sources use it to know when a sound has finished.</summary>
    public float length = 1f;

    public AudioClip() { }
    public AudioClip(string name, float length) { this.name = name; this.length = length; }

    static readonly Dictionary<string, AudioClip> builtins = new(StringComparer.OrdinalIgnoreCase);

    static AudioClip()
    {
        foreach (var (n, len) in new (string, float)[]
        {
            ("click", 0.08f), ("tick", 0.04f), ("success", 1.3f), ("fail", 0.9f), ("pick", 0.18f), ("drop", 0.25f),
            ("clock", 1f), ("done", 0.9f), ("coin", 0.35f), ("whoosh", 0.4f), ("water", 2f), ("pour", 1.5f),
            ("babycry", 1.6f), ("coo", 0.7f), ("laugh", 1.1f), ("chicken", 0.8f), ("door", 0.6f),
            ("engine", 2f), ("horn", 0.6f), ("footstep", 0.12f), ("music", 16f), ("menumusic", 16f),
        })
            builtins[n] = new AudioClip(n, len);
    }

    /// <summary>A built-in clip by name, or null.</summary>
    public static AudioClip? Find(string name) => builtins.TryGetValue(name, out var c) ? c : null;

    public static IEnumerable<string> BuiltinNames => builtins.Keys;
}
