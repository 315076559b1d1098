using System.Numerics;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Animation;

/// <summary>
/// A test of the authored character prefabs: a host, the game's content library, and every warning
/// or error the log is given while the test runs (in <see cref="warnings"/>).
/// </summary>
public abstract class CharacterPrefabTest : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly ContentLibrary lib = AllContentTests.GameLibrary();
    protected readonly List<string> warnings = new();

    static CharacterPrefabTest()
    {
        // The primitive meshes are built in; until the program registers them the library learns them here.
        AssetRegistry.RegisterResolver((name, type) => type.IsAssignableFrom(typeof(Mesh)) ? Mesh.Find(name) : null);
    }

    protected CharacterPrefabTest()
    {
        Log.Console = false;
        Log.Written += Note;
    }

    void Note(LogLevel level, string msg) { if (level != LogLevel.Info) warnings.Add(msg); }

    /// <summary>Every point a person shows, where it stands in the world: the melted surfaces as posed and the parts riding on the joints.</summary>
    public static IEnumerable<(string what, Vector3 p)> Shown(SceneObject c)
    {
        foreach (var r in c.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled || r.mesh == null) continue;
            var m = r.transform.localToWorldMatrix;
            var pts = r is SkinnedMeshRenderer s ? s.BakeSkinned().positions.ToArray() : r.mesh.GetData().positions;
            foreach (var p in pts) yield return ($"{r.gameObject.name} {r.material?.name}", Vector3.Transform(p, m));
        }
    }

    public void Dispose()
    {
        Log.Written -= Note;
        Log.Console = true;
        GC.SuppressFinalize(this);
    }
}
