using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Playthrough;

/// <summary>Level 3, School Morning: what the children wear and carry when they get on the bus.</summary>
public class SchoolMorningTests : AuthoredSceneTest
{
    [Fact]
    public void The_children_start_in_their_first_dress_change_into_uniform_and_leave_with_a_lunch_box_in_each_bag()
    {
        var scene = LoadLevel(3);
        host.Frame();
        var gm = GameManager.Instance!;
        var boyClothes = scene.FindPath("/Level3/Boy/Body")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!;
        var girlClothes = scene.FindPath("/Level3/Girl/Body")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!;
        // Level 3 dresses the children in their first dress before the uniform goes on.
        Assert.Same(gm.boy.dress1Texture, boyClothes.mainTexture);
        Assert.Same(gm.girl.dress1Texture, girlClothes.mainTexture);
        var box1 = scene.FindPath("/Level3/LunchBox1")!;
        var box2 = scene.FindPath("/Level3/LunchBox2")!;
        var slot1 = scene.FindPath("/Level3/BoyBag/Slot")!;
        var slot2 = scene.FindPath("/Level3/GirlBag/Slot")!;

        var trace = new List<string>();
        var report = Autoplay.Run(host, 3, 300f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.TakeLast(25)));
        Assert.True(report.GameSeconds >= 60, $"a level of at least a minute ({report.GameSeconds:0.0} s)");
        Assert.Same(gm.boy.uniformTexture, boyClothes.mainTexture);
        Assert.Same(gm.girl.uniformTexture, girlClothes.mainTexture);
        Assert.Same(slot1.transform, box1.transform.parent);
        Assert.Same(slot2.transform, box2.transform.parent);
        Assert.True(Vector3.Distance(box1.transform.position, slot1.transform.position) < 0.05f);
        Assert.True(Vector3.Distance(box2.transform.position, slot2.transform.position) < 0.05f);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
