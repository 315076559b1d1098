using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Vehicles;

/// <summary>
/// The task test world with the driving set-up the level controller provides: the family car
/// (body, collider, controller, self-driver), the car camera, the car-controls canvas, the
/// gameplay camera and the minimap.
/// </summary>
sealed class CarWorld : IDisposable
{
    public readonly TaskWorld w;
    public readonly CarController car;
    public readonly SceneObject carCamera, gameplayCamera;
    public readonly Canvas carCanvas;
    public readonly MapCanvasController map;

    public CarWorld(bool walkable = false)
    {
        w = new TaskWorld(walkable);
        var gm = w.gm;
        car = CarKit.Car(new Vector3(20, 0.05f, 20));
        car.enabled = false;
        car.Body!.isKinematic = true;
        gm.Car = car.gameObject;
        carCamera = new SceneObject("RccCamera");
        carCamera.AddComponent<Camera>();
        carCamera.AddComponent<CarCamera>().target = car.transform;
        carCamera.SetActive(false);
        gm.rccCamera = carCamera;
        var canvasObj = new SceneObject("RccCanvas");
        canvasObj.AddComponent<RectTransform>();
        carCanvas = canvasObj.AddComponent<Canvas>();
        canvasObj.SetActive(false);
        gm.rccCanvas = carCanvas;
        gameplayCamera = new SceneObject("MainCamera");
        gm.mainCamera = gameplayCamera.AddComponent<Camera>();
        var mapObj = new SceneObject("MiniMap");
        mapObj.AddComponent<RectTransform>();
        gm.MiniMap = mapObj.AddComponent<Image>();
        map = mapObj.AddComponent<MapCanvasController>();
        map.playerTransform = w.player.transform;
        w.host.Frame();
    }

    public void Dispose() => w.Dispose();

    /// <summary>Which of the three states the scene shows, or "mixed" when it is none of them.</summary>
    public string State
    {
        get
        {
            bool playerOn = w.player.activeSelf, gameCam = gameplayCamera.activeSelf, carCam = carCamera.activeSelf;
            bool controls = car.enabled && carCanvas.enabled && carCanvas.gameObject.activeSelf;
            if (playerOn && gameCam && !carCam && !controls && map.playerTransform == w.player.transform) return "on foot";
            if (!playerOn && !gameCam && carCam && controls && map.playerTransform == car.transform) return "driving";
            if (!playerOn && gameCam && !carCam && !controls) return "riding";
            return "mixed";
        }
    }

    /// <summary>The getting-in checkpoint: a child of the car, as the car's body is found above it.</summary>
    public CarEnableDisable Step(string name, Action<CarEnableDisable> setup, bool onCar = false)
    {
        var cp = w.Checkpoint(name);
        if (onCar) cp.transform.SetParent(car.transform, true);
        var step = cp.AddComponent<CarEnableDisable>();
        setup(step);
        return step;
    }

    public SceneObject Spot(string name, Vector3 at, float yaw)
    {
        var s = new SceneObject(name);
        s.transform.position = at;
        s.transform.rotation = Mathf.Euler(0, yaw, 0);
        return s;
    }
}
