using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

/// <summary>
/// A test of the authored gameplay scene: a fresh host that reads the game's content, a quiet log,
/// and (through <see cref="FlowTest"/>) a fresh preference store before and after.
/// </summary>
public abstract class AuthoredSceneTest : FlowTest
{
    protected readonly HeadlessHost host;

    protected AuthoredSceneTest()
    {
        Log.Console = false;
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
        host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
    }

    public override void Dispose()
    {
        Log.Console = true;
        base.Dispose();
    }

    /// <summary>Saves <paramref name="level"/> as the one to play and loads the gameplay scene on it.</summary>
    protected Scene LoadLevel(int level)
    {
        SavedData.CurrentLevel = level;
        return host.Engine.Scenes.LoadNow("MainScene");
    }

    /// <summary>An inactive level root that opens on its instructions, with its spawn point at the origin.</summary>
    protected static LevelManager StandInLevel(string name, string statement)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var lm = root.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = statement;
        lm.playerPosition = new SceneObject("Spawn");
        lm.playerPosition.transform.SetParent(root.transform, false);
        return lm;
    }

    /// <summary>
    /// A trigger volume <paramref name="width"/> wide and 2 high standing at <paramref name="at"/>, with
    /// the marker ring a checkpoint hides when it fires when <paramref name="ring"/> is set.
    /// </summary>
    protected static SceneObject Volume(SceneObject parent, string name, Vector3 at, float width, bool ring, bool active = true)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width, 2, width);
        box.center = new Vector3(0, 1, 0);
        if (ring) new SceneObject("Ring").transform.SetParent(o.transform, false);
        o.SetActive(active);
        return o;
    }

    /// <summary>A walkable floor, 40 by 40, its top at <paramref name="at"/>.Y + 0.5.</summary>
    protected static SceneObject StandInFloor(Vector3 at, SceneObject? parent = null)
    {
        var floor = new SceneObject("StandInFloor");
        if (parent != null) floor.transform.SetParent(parent.transform, false);
        floor.transform.localPosition = at;
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        floor.AddComponent<NavMeshFloor>();
        return floor;
    }
}
