using Spindle;

namespace Game.Services;

/// <summary>
/// One ad format's load-and-retry chain: a load that lands marks the format ready and starts the count of failures
/// again; a failed one marks it not ready and tries again after <see cref="AdBackoff"/>'s wait for the failures in a
/// row so far. The retry is a timed call of the owner's, named after its load, so it goes when the owner goes. Made
/// once with the owner: a retry makes nothing.
/// </summary>
internal sealed class AdLoadRetry(Component owner, string loadName, Action load, Action<bool> markReady)
{
    private int failures;

    public void Loaded()
    {
        markReady(true);
        failures = 0;
    }

    public void Failed()
    {
        markReady(false);
        failures++;
        owner.Invoke(loadName, AdBackoff.DelaySeconds(failures), load);
    }
}
