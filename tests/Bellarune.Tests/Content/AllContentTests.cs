using System.Reflection;
using Bellarune.Platform;

namespace Bellarune.Tests.Content;

/// <summary>Loads every scene of the game's own content folder and runs every authoring check.</summary>
public class AllContentTests
{
    /// <summary>The repository's content folder, found by walking up from the test binary.</summary>
    public static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bellarune.sln")) && Directory.Exists(Path.Combine(d.FullName, "content")))
                return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("No content folder beside Bellarune.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>A library over the game's content, knowing the component classes the program registers.</summary>
    public static ContentLibrary GameLibrary()
    {
        ContentLibrary.RegisterAssembly(Assembly.Load("Bellarune.Game"));
        ContentLibrary.RegisterAssembly(Assembly.Load("Bellarune.Desktop"));
        ContentLibrary.RegisterAssembly(Assembly.Load("Bellarune.Desktop")); // the demo room's script
        return new ContentLibrary(RepoContent());
    }

    [Fact]
    public void AllContentLoads()
    {
        var lib = GameLibrary();
        var problems = new List<string>();
        foreach (var name in lib.SceneNames.Order())
        {
            new HeadlessHost(); // some components reach for the current engine while being made
            try
            {
                var scene = lib.LoadScene(name);
                problems.AddRange(ContentChecks.Run(scene).Select(m => $"{name}: {m}"));
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Errors.Select(x => x.ToString()));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void AllPrefabsLoad()
    {
        var lib = GameLibrary();
        var problems = new List<string>();
        foreach (var name in lib.PrefabNames.Order())
        {
            new HeadlessHost();
            var holder = new SceneObject("Holder", null); // detached: nothing wakes up
            try
            {
                var instance = lib.Instantiate(name, holder.transform);
                problems.AddRange(ContentChecks.Run(instance).Select(m => $"prefab {name}: {m}"));
            }
            catch (ContentException e)
            {
                // A prefab may point at objects of the scene it is placed in; those are checked there.
                problems.AddRange(e.Errors.Where(x => !x.Message.Contains("no root object")).Select(x => x.ToString()));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
