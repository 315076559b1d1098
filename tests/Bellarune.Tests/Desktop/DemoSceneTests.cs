/*
 * Loads the Demo scene from the game's content into a headless host and checks what presses, the
 * action key and a joystick drag do to it. Each test gets its own instance, so the constructor's
 * load and three frames run afresh every time. Input is written to the host and takes effect when
 * a frame runs, after which the tests read the scene's objects.
 */
using System.Numerics;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Desktop;

/// <summary>The demo room from content, played headless the way a person would press it.</summary>
public class DemoSceneTests
{
    readonly HeadlessHost host = new();

    public DemoSceneTests()
    {
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        host.Engine.Scenes.LoadNow("Demo");
        host.Run(3);
    }

    void Tap(string path)
    {
        var obj = SceneObject.Find(path)!;
        var p = RectTransformUtility.ScreenCenter(obj.transform);
        // Three frames: the pointer arrives released, presses, then lets go. The first keeps the
        // press from starting wherever the pointer was before.
        foreach (var down in new[] { false, true, false })
        {
            host.Input.pointerPosition = p;
            host.Input.pointerDown = down;
            host.Frame();
        }
    }

    [Fact]
    public void Panel_buttons_grow_the_belly_and_the_swatches_change_the_dress_texture()
    {
        var body = SceneObject.Find("/Figure/Body")!.GetComponent<SkinnedMeshRenderer>()!;
        // The figure starts at 70 and one tap on Grow takes it to 95.
        Assert.Equal(70f, body.GetBlendShapeWeight(0));
        Tap("/Canvas/Panel/Grow");
        Assert.Equal(95f, body.GetBlendShapeWeight(0));

        Tap("/Canvas/Wardrobe/Dots");
        Assert.Equal("demo_cushion", body.material!.GetTexture("_MainTex")!.name);
        // The glow slot must hold the very same texture object as the main slot, not merely one of
        // the same name.
        Assert.Same(body.material.GetTexture("_MainTex"), body.material.GetTexture("_EmissionMap"));
        Assert.Equal("Wearing cushion", SceneObject.Find("/Canvas/Panel/Status")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_locked_button_swallows_presses_and_the_action_key_celebrates()
    {
        var status = SceneObject.Find("/Canvas/Panel/Status")!.GetComponent<Text>()!;
        string before = status.text;
        Tap("/Canvas/Panel/Locked");
        Assert.Equal(before, status.text);

        // A frame must run between hold and release, or the press would be over before the game
        // saw it.
        host.Hold("Action"); host.Frame(); host.Hold("Action", false); host.Frame();
        Assert.StartsWith("Good job!", status.text);
        Assert.True(SceneObject.Find("/Figure/Confetti")!.GetComponent<ParticleSystem>()!.isPlaying);
    }

    [Fact]
    public void The_joystick_walks_the_figure()
    {
        var figure = SceneObject.Find("/Figure")!.transform;
        var start = figure.position;
        var stick = SceneObject.Find("/Canvas/Joystick")!;
        var c = RectTransformUtility.ScreenCenter(stick.transform);
        // The press has to land on the stick before the drag. The pointer then stays down 200
        // units above the centre while half a second passes, so the stick remains pushed.
        host.Input.pointerPosition = c; host.Input.pointerDown = true; host.Frame();
        host.Input.pointerPosition = c + new Vector2(0, 200); host.Frame();
        host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(start, figure.position) > 0.3f);
    }
}
