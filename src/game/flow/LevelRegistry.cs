using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The levels of a gameplay scene, found in the scene itself: every root named "Level" and its number
/// ("Level12") that carries a <see cref="LevelManager"/>. The level controller, the follow camera and
/// the cutscene skip button read their per-level tables from here when their content leaves them
/// empty, so a new level or cutscene is written only in its own file.
/// </summary>
public static class LevelRegistry
{
    /// <summary>The level roots indexed by number; a missing number is a null entry.</summary>
    public static SceneObject?[] Roots(Scene? scene) => Scan(scene, null);

    /// <summary>What is wrong with the scene's level roots (bad names, doubles, gaps); empty when none.</summary>
    public static List<string> Problems(Scene? scene)
    {
        var problems = new List<string>();
        Scan(scene, problems);
        return problems;
    }

    /// <summary>The scene of a component's object (detached objects have none).</summary>
    public static Scene? SceneOf(Component c) => c.transform.root.gameObject.Scene;

    /// <summary>The number in a level root's name, or -1 when the name is not "Level" and digits.</summary>
    public static int NumberOf(string rootName)
    {
        if (!rootName.StartsWith("Level", StringComparison.Ordinal) || rootName.Length == 5 || rootName.Length > 9) return -1;
        int n = 0;
        for (int i = 5; i < rootName.Length; i++)
        {
            char ch = rootName[i];
            if (ch < '0' || ch > '9') return -1;
            n = n * 10 + (ch - '0');
        }
        // "Level05" would be a second spelling of level 5.
        return rootName.Length > 6 && rootName[5] == '0' ? -1 : n;
    }

    static SceneObject?[] Scan(Scene? scene, List<string>? problems)
    {
        if (scene == null) return [];
        var found = new SortedDictionary<int, SceneObject>();
        foreach (var root in scene.Roots)
        {
            if (!root.Alive || root.GetComponent<LevelManager>() == null) continue;
            int n = NumberOf(root.name);
            if (n < 0) { problems?.Add($"/{root.name} has a LevelManager but is not named Level and its number (Level0, Level12)"); continue; }
            if (!found.TryAdd(n, root)) problems?.Add($"two roots are level {n}");
        }
        if (found.Count == 0) return [];
        var roots = new SceneObject?[found.Keys.Max() + 1];
        foreach (var (n, root) in found) roots[n] = root;
        for (int i = 0; i < roots.Length; i++)
            if (roots[i] == null) problems?.Add($"level {i} is missing: the levels run from 0 without gaps (found up to {roots.Length - 1})");
        return roots;
    }

    /// <summary>
    /// The heading of each level's spawn point, so the follow camera's first view looks where the
    /// player does (0 for a level without one).
    /// </summary>
    public static float[] SpawnHeadings(SceneObject?[] roots)
    {
        var headings = new float[roots.Length];
        for (int i = 0; i < roots.Length; i++)
            if (roots[i]?.GetComponent<LevelManager>()?.playerPosition is { } spawn) headings[i] = spawn.transform.eulerAngles.Y;
        return headings;
    }

    /// <summary>
    /// Each level's cutscenes in the order they play: the opening one (<see cref="LevelManager.cutscene"/>)
    /// and those it merges into, then every other cutscene under the root in the order of its file.
    /// </summary>
    public static Cutscene[] Cutscenes(SceneObject?[] roots)
    {
        var table = new Cutscene[roots.Length];
        for (int i = 0; i < roots.Length; i++)
        {
            var list = new List<SceneObject>();
            var root = roots[i];
            if (root != null)
            {
                for (var at = root.GetComponent<LevelManager>()?.cutscene; at != null && !list.Contains(at); )
                {
                    var cs = at.GetComponent<CutScene>();
                    if (cs == null) break;
                    list.Add(at);
                    at = cs.MergeScene ? cs.MergedScene : null;
                }
                foreach (var cs in root.GetComponentsInChildren<CutScene>(true))
                    if (!list.Contains(cs.gameObject)) list.Add(cs.gameObject);
            }
            table[i] = new Cutscene { cutscene = [.. list] };
        }
        return table;
    }
}
