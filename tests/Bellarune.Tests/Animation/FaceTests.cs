/*
 * Checks the face on a character's head by what it does to the eye and mouth objects as frames
 * pass. Make instantiates a prefab, runs two frames and returns the face with its mouth and left
 * eye. The tests then step the host frame by frame and compare the scale and mesh of those objects
 * with the face's own flags.
 */
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Animation;

/// <summary>Faces: eyes that blink, a mouth that talks in the talk states and a smile in the celebrating ones.</summary>
public class FaceTests
{
    readonly HeadlessHost host = new();
    readonly ContentLibrary lib = AllContentTests.GameLibrary();

    static FaceTests()
    {
        // Prefabs name built-in meshes, which the registry finds only through a resolver, so one
        // is registered before the first test instantiates anything.
        AssetRegistry.RegisterResolver((name, type) => type.IsAssignableFrom(typeof(Mesh)) ? Mesh.Find(name) : null);
    }

    (SceneObject person, Face face, Transform mouth, Transform eye) Make(string prefab)
    {
        var c = lib.Instantiate(prefab);
        host.Run(2);
        var head = c.transform.Find("hips/spine/chest/neck/head")!;
        return (c, head.GetComponent<Face>()!, head.Find("mouth")!, head.Find("eye_L")!);
    }

    [Theory]
    [InlineData("mother")]
    [InlineData("husband")]
    [InlineData("nurse")]
    [InlineData("boy")]
    public void The_eyes_blink_now_and_then_and_open_again(string prefab)
    {
        var (_, face, _, eye) = Make(prefab);
        float open = eye.localScale.Y;
        int closedFrames = 0, blinks = 0;
        bool wasClosed = false;
        // 720 frames, twelve seconds at 60 a second, long enough for several blinks.
        for (int i = 0; i < 60 * 12; i++)
        {
            host.Frame();
            bool closed = eye.localScale.Y < open * 0.5f;
            if (closed) closedFrames++;
            // Counts only the change from open to closed, so a blink that lasts several frames is
            // one blink.
            if (closed && !wasClosed) blinks++;
            wasClosed = closed;
        }
        Assert.InRange(blinks, 2, 8);
        Assert.True(closedFrames < 60 * 12 / 10, "the eyes are open most of the time");
        Assert.Equal(face.EyesClosed, eye.localScale.Y < open * 0.5f);
    }

    [Theory]
    [InlineData(">Celebrate", true, false)]
    [InlineData("cheer", true, false)]
    [InlineData("talk", false, true)]
    [InlineData(">Talk2", false, true)]
    [InlineData("walk", false, false)]
    public void Celebrating_smiles_and_talking_moves_the_mouth(string state, bool smiles, bool talks)
    {
        var (person, face, mouth, _) = Make("mother");
        var rest = mouth.GetComponent<MeshRenderer>()!.mesh;
        var a = person.GetComponent<Animator>()!;
        // A leading ">" plays the state of that name directly; any other word is a bool set on the
        // controller.
        if (state.StartsWith('>')) a.Play(state[1..]); else a.SetBool(state, true);
        var heights = new List<float>();
        for (int i = 0; i < 30; i++) { host.Frame(); heights.Add(mouth.localScale.Y); }
        Assert.Equal(smiles, face.IsSmiling);
        Assert.Equal(talks, face.IsTalking);
        // A smile shows as a different mesh on the mouth, while talking shows as a changing
        // height: over 30 frames the tallest must exceed one and a half times the smallest.
        Assert.Equal(smiles, mouth.GetComponent<MeshRenderer>()!.mesh != rest);
        Assert.Equal(talks, heights.Max() > heights.Min() * 1.5f);
    }
}
