/*
 * Carries one routine's wait between frames: CoroutineScheduler fills the fields in when the
 * routine yields and reads them on later ticks.
 */
using System.Collections;

namespace Velomire.Engine;

/// <summary>A running timed routine, owned by a component.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal readonly Component Owner;
    internal readonly IEnumerator Routine;
    internal readonly Stack<IEnumerator> Nested = new();
    internal float Remaining;
    internal bool Realtime;
    internal Func<bool>? Until;
    /// <summary>
    /// Frame of the latest yield; the routine resumes only in a later one.
    /// </summary>
    internal long ResumeAfterFrame;
    public bool IsDone { get; internal set; }
}
