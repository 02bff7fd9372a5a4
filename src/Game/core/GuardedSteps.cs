using System.Collections;
using Engine;

namespace Game.Core;

/// <summary>The boot's and the login's way of running a routine of steps that talks to the outside: a step that throws
/// does not end the routine for good but starts it afresh after a pause.</summary>
public static class GuardedSteps
{
    /// <summary>Runs a step's routine; when one of its steps throws, the failure is logged and, after
    /// <paramref name="retrySeconds"/>, <paramref name="again"/> runs. The boot and login steps run this way, so that an
    /// answer that trips the code up is asked for again instead of ending its routine and leaving the client waiting
    /// for good.</summary>
    public static IEnumerator Run(IEnumerator steps, string name, float retrySeconds, Action again)
    {
        while (true)
        {
            object? current = null;
            Exception? failure = null;
            bool moved;
            try
            {
                moved = steps.MoveNext();
                if (moved)
                {
                    current = steps.Current;
                }
            }
            catch (Exception e)
            {
                failure = e;
                moved = false;
            }

            if (failure != null)
            {
                Log.Exception(failure, name + " step failed; asking again in " + retrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
                yield return new WaitForSeconds(retrySeconds);
                again();
                yield break;
            }

            if (!moved)
            {
                yield break;
            }

            yield return current;
        }
    }
}
