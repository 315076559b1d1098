using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Whether a remembered component still takes part in the running game.</summary>
internal static class Lives
{
    /// <summary>Not destroyed, and in a scene of the engine that runs now (a stale static from an earlier run does not count).</summary>
    public static bool InGame(Component? c)
    {
        if (c == null || !c.Alive) return false;
        var engine = Engine.CurrentOrNull;
        var scene = c.gameObject.Scene;
        return engine != null && scene != null && (scene == engine.ActiveScene || scene == engine.PersistentScene);
    }
}
