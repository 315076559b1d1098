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
