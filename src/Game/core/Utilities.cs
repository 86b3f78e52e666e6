using Engine;

namespace Game.core;

/// <summary>
/// Small shared helpers: the persistent routine runner and the waits built on it, image blinking,
/// grid-cell conversions and list chunking.
/// </summary>
public static partial class Utilities
{
    /// <summary>A behaviour-less component whose persistent object carries routines that outlive scenes.</summary>
    public sealed class RoutineRunnerBehaviour : Component { }

    /// <summary>Runs routines on a persistent scene object, independent of any scene.</summary>
    public static class RoutineRunner
    {
        public const string kObjectName = "UtilitiesRoutineRunner";

        // Each engine run has its own runner: one of a replaced run is never reused.
        private static readonly RunValue<RoutineRunnerBehaviour?> s_runner = new((RoutineRunnerBehaviour?)null);

        /// <summary>The holder component, created (again, if it was destroyed) when absent.</summary>
        public static RoutineRunnerBehaviour runner
        {
            get
            {
                var r = s_runner.value;
                if (r == null)
                {
                    var go = new GameObject(kObjectName);
                    s_runner.value = r = go.AddComponent<RoutineRunnerBehaviour>();
                    EngineObject.DontDestroyOnLoad(go);
                }
                return r!;
            }
        }

        /// <summary>Starts the routine on the runner (its first step runs inside this call).</summary>
        public static Routine StartRoutine(System.Collections.IEnumerator routine) => runner.StartCoroutine(routine);

        public static void StopRoutine(Routine? routine) => runner.StopCoroutine(routine);
    }

    /// <summary>
    /// The consecutive chunks of <paramref name="nSize"/> elements, the last one shorter; an empty or
    /// absent list gives nothing. Lazy: each step reads the list's current count.
    /// </summary>
    public static IEnumerable<List<T>> SplitList<T>(IList<T>? locations, int nSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(nSize, 1);
        return locations is null ? Array.Empty<List<T>>() : Chunks(locations, nSize);
    }

    private static IEnumerable<List<T>> Chunks<T>(IList<T> locations, int nSize)
    {
        for (var i = 0; i < locations.Count; i += nSize)
        {
            var n = Math.Min(nSize, locations.Count - i);
            var chunk = new List<T>(n);
            for (var k = 0; k < n; k++) chunk.Add(locations[i + k]);
            yield return chunk;
        }
    }
}
