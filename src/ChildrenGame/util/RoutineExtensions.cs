using System.Collections;

namespace Playroom.Util;

public static class RoutineExtensions
{
    /// <summary>
    /// The same routine, with <paramref name="finished"/> run once when it ends: completed, broken off, or failed.
    /// A routine stopped from outside never ends, so owners that stop it must clean up themselves.
    /// </summary>
    public static IEnumerator Finally(this IEnumerator routine, Action finished)
    {
        try
        {
            while (routine.MoveNext())
            {
                yield return routine.Current;
            }
        }
        finally
        {
            finished();
        }
    }
}
