using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A car's self-driving controller as placement code sees it: a route to follow and a start switch.</summary>
public interface IRouteDriver
{
    void SetRoute(SceneObject? route);
    void StartDriving();
}
