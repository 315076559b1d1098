/*
 * Checks the timeline of the Faint component on a classmate: stars at 4 s, sitting at 9 s. The one
 * test builds her in a fresh StoryWorld and reads the animator flags and the stars object through
 * Watch.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Story;

namespace Bellarune.Tests.Workout;

public class FaintTests : IDisposable
{
    readonly StoryWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void Stars_circle_from_four_seconds_for_five_then_she_sits()
    {
        var friend = new SceneObject("Classmate");
        friend.SetActive(false);
        var animator = friend.AddComponent<Animator>();
        animator.runtimeAnimatorController = StoryWorld.Controller("friend");
        var starsObj = StoryWorld.Child(friend, "Stars");
        starsObj.SetActive(false);
        var stars = starsObj.AddComponent<ParticleSystem>();
        stars.kind = ParticleEmitterKind.CirclingStars;
        var faint = friend.AddComponent<Faint>();
        faint.stars = stars;
        // She is activated only now, so that stars is already assigned when Faint first runs.
        friend.SetActive(true);
        w.host.Frame();
        Assert.Same(animator, faint.animator);

        // A hidden stars object alone would hold from the start, so the third probe also needs
        // "sit".
        var t = w.Watch(10f, () => animator.GetBool("stars"), () => starsObj.activeSelf, () => !starsObj.activeSelf && animator.GetBool("sit"));
        Assert.Equal(4f, t[0], 2);
        Assert.Equal(4f, t[1], 2);
        Assert.Equal(9f, t[2], 2);
        Assert.False(animator.GetBool("stars"));
    }
}
