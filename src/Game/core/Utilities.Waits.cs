using System.Collections;
using Engine;

namespace Game.core;

public static partial class Utilities
{
    /// <summary>Waits for frame time on the shared runner.</summary>
    public static class Timer
    {
        /// <summary>Resolves once more than <paramref name="time"/> seconds of frame time have passed; 0 waits one frame, below 0 resolves at once.</summary>
        public static Promise In(float time) => new((resolve, _) => RoutineRunner.StartRoutine(InEnumerator(time, resolve)));

        public static Routine In(float time, Action callback) => RoutineRunner.StartRoutine(InEnumerator(time, callback));

        /// <summary>The wait as a routine, not started. Scaled frame time is summed, so a paused game does not advance it.</summary>
        public static IEnumerator InEnumerator(float time, Action callback)
        {
            var elapsed = 0f;
            while (elapsed <= time)
            {
                elapsed += Time.deltaTime;
                yield return null;
            }
            callback();
        }
    }

    /// <summary>Waits for a condition on the shared runner.</summary>
    public static class Wait
    {
        /// <summary>Resolves in the frame the condition first holds (inside this call when it already does).</summary>
        public static Promise Until(Func<bool> condition) => new((resolve, _) => RoutineRunner.StartRoutine(UntilEnumerator(condition, resolve)));

        public static Routine Until(Func<bool> condition, Action callback) => RoutineRunner.StartRoutine(UntilEnumerator(condition, callback));

        /// <summary>The wait as a routine, not started; the condition is checked once per frame.</summary>
        public static IEnumerator UntilEnumerator(Func<bool> condition, Action callback)
        {
            yield return new WaitUntil(condition);
            callback();
        }
    }

    /// <summary>Frame skips on the shared runner.</summary>
    public static class Frames
    {
        // One resolver serves every call: it only starts a fresh skip for the promise it is handed.
        private static readonly Action<Action, Action<Exception>> s_skipOneResolver =
            (resolve, _) => RoutineRunner.StartRoutine(SkipOneFrameEnumerator(resolve));

        /// <summary>Resolves in the next frame.</summary>
        public static Promise SkipOne() => new(s_skipOneResolver);

        public static IEnumerator SkipOneFrameEnumerator(Action callback)
        {
            yield return null;
            callback();
        }
    }
}
