using System.Collections;

namespace Bellarune.Platform;

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal double resumeAt;
    internal bool finished;

    internal Coroutine(Component owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }

    public bool IsFinished => finished;
}

/// <summary>Waits seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds { public readonly float seconds; public WaitForSeconds(float seconds) { this.seconds = seconds; } }

/// <summary>Waits seconds of real time.</summary>
public sealed class WaitForSecondsRealtime { public readonly float seconds; public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; } }

/// <summary>Waits until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitForFixedUpdate { }

public sealed class WaitUntil { public readonly Func<bool> predicate; public WaitUntil(Func<bool> p) { predicate = p; } }
public sealed class WaitWhile { public readonly Func<bool> predicate; public WaitWhile(Func<bool> p) { predicate = p; } }
