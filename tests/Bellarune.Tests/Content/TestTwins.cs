using Bellarune.Platform;

// Two components with the same short name, to show the loader refusing to guess between them.
namespace Bellarune.Tests.Content.Left
{
    public sealed class TestTwin : Component { }
}

namespace Bellarune.Tests.Content.Right
{
    public sealed class TestTwin : Component { }
}
