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

    public void Dispose()
    {
        Log.Written -= Note;
        Log.Console = true;
        GC.SuppressFinalize(this);
    }
}
