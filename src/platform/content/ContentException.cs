namespace Bellarune.Platform;

/// <summary>One mistake in a content file: where it is and what is wrong.</summary>
public sealed record ContentError(string File, int Line, string? ObjectPath, string Message)
{
    public override string ToString() =>
        ObjectPath == null ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {ObjectPath}: {Message}";
}

/// <summary>A content load that failed; the message lists the first errors, one per line.</summary>
public sealed class ContentException : Exception
{
    public const int MaxListed = 25;

    public IReadOnlyList<ContentError> Errors { get; }

    public ContentException(IReadOnlyList<ContentError> errors) : base(Describe(errors)) { Errors = errors; }

    static string Describe(IReadOnlyList<ContentError> errors)
    {
        var lines = errors.Take(MaxListed).Select(e => e.ToString()).ToList();
        if (errors.Count > MaxListed) lines.Add($"... and {errors.Count - MaxListed} more errors");
        return string.Join("\n", lines);
    }
}
