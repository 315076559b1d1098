using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

/// <summary>
/// Gives each test a fresh preference store and leaves a fresh one behind, so a saved level or
/// a "Rated" key written here never reaches the next test.
/// </summary>
public abstract class FlowTest : IDisposable
{
    protected FlowTest() => Reset();

    public virtual void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    static void Reset()
    {
        PrefsStore.Current = new PrefsStore();
        SoundManager.Instance = null;
        SuccessBanner.BannerNo = 0;
    }
}
