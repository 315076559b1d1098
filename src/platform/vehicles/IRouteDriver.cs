namespace Bellarune.Platform;

/// <summary>A car's self-driving controller as placement code sees it: a route to follow and a start switch.</summary>
public interface IRouteDriver
{
    /// <summary>The route: an object whose children, in order, are the points to drive through.</summary>
    void SetRoute(SceneObject? route);
    void StartDriving();
}
