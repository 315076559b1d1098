namespace Bellarune.Platform;

/// <summary>A value read from a content file, with the line it starts on.</summary>
abstract class ContentNode
{
    public readonly int Line;
    protected ContentNode(int line) { Line = line; }

    /// <summary>
    /// The value this node was last read as, with the type it was read for: a number, a vector, a
    /// colour or a name reads the same on every load, so it is read (and boxed) once. Only values
    /// nothing can change are kept; one object holds both, so another thread sees a whole pair.
    /// </summary>
    internal Converted? Read;

    internal sealed class Converted(Type type, object? value)
    {
        public readonly Type Type = type;
        public readonly object? Value = value;
    }
}

sealed class ContentScalar : ContentNode
{
    public readonly string Value;
    /// <summary>Written without quotes (so "~" and "null" mean null).</summary>
    public readonly bool Plain;

    public ContentScalar(string value, bool plain, int line) : base(line) { Value = value; Plain = plain; }
}

sealed class ContentList : ContentNode
{
    public readonly List<ContentNode> Children = new();
    public ContentList(int line) : base(line) { }
}

/// <summary>A mapping, its entries in file order; keys are unique.</summary>
sealed class ContentMap : ContentNode
{
    public readonly List<KeyValuePair<ContentNode, ContentNode>> Children = new();
    public ContentMap(int line) : base(line) { }

    public void Add(string key, string value) =>
        Children.Add(new(new ContentScalar(key, true, Line), new ContentScalar(value, true, Line)));
}
