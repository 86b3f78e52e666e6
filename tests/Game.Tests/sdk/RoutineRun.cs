using System.Collections;
using Engine;
using Game.core;

namespace Game.Tests.sdk;

/// <summary>Runs a routine on a component of its own and steps the host until it has ended.</summary>
internal static class RoutineRun
{
    public static void ToEnd(HeadlessHost host, IEnumerator routine, double seconds = 15)
    {
        var done = false;
        new GameObject("runner").AddComponent<Utilities.RoutineRunnerBehaviour>().StartCoroutine(Until(routine, () => done = true));
        Assert.True(host.StepUntil(() => done, seconds), "the routine did not end");
    }

    private static IEnumerator Until(IEnumerator inner, Action end)
    {
        yield return inner;
        end();
    }
}
