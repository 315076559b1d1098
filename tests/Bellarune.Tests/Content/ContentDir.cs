using Bellarune.Platform;

namespace Bellarune.Tests.Content;

/// <summary>A throwaway content folder written from inline YAML.</summary>
sealed class ContentDir : IDisposable
{
    readonly string top = Path.Combine(Path.GetTempPath(), "bellarune-content-" + Guid.NewGuid().ToString("N"));

    public string Root => Path.Combine(top, "content");

    public ContentDir Write(string relative, string yaml)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, yaml.Replace("\r\n", "\n"));
        return this;
    }

    /// <summary>A library over this folder that knows the test's own component and asset classes.</summary>
    public ContentLibrary Library()
    {
        Directory.CreateDirectory(Root);
        var lib = new ContentLibrary(Root);
        lib.AddAssembly(typeof(ContentDir).Assembly);
        return lib;
    }

    public Scene Load(string scene = "A") => Library().LoadScene(scene);

    /// <summary>Loads a scene that must fail; returns the error lines.</summary>
    public string[] Errors(string scene = "A")
    {
        var e = Assert.Throws<ContentException>(() => Load(scene));
        return e.Message.Split('\n');
    }

    public void Dispose()
    {
        try { Directory.Delete(top, true); } catch (IOException) { }
    }
}
