namespace Bellarune.Platform;

/// <summary>
/// Implemented by components whose authored fields must hold together (for example "needs one
/// element in OnItems"). The content test runs it on every component of every scene.
/// </summary>
public interface IContentCheck
{
    /// <summary>One message per broken rule; none when the authored values are sound.</summary>
    IEnumerable<string> CheckContent();
}

public static class ContentChecks
{
    /// <summary>Runs every component's check in <paramref name="scene"/>; each message starts with the object's path.</summary>
    public static List<string> Run(Scene scene)
    {
        var found = new List<string>();
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
            {
                if (c is not IContentCheck check) continue;
                try
                {
                    foreach (var m in check.CheckContent()) found.Add($"/{o.transform.Path}: {c.GetType().Name}: {m}");
                }
                catch (Exception e)
                {
                    found.Add($"/{o.transform.Path}: {c.GetType().Name}: check failed: {e.GetType().Name}: {e.Message}");
                }
            }
        return found;
    }
}
