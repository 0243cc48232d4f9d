using Spindle;

namespace Game.Services;

/// <summary>
/// One ad format's load-and-retry chain: a failed load tries again after <see cref="AdBackoff"/>'s wait for the
/// failures in a row so far, and a load that lands starts the count again. The retry is a timed call of the
/// owner's, named after its load, so it goes when the owner goes. Made once with the owner: a retry makes nothing.
/// </summary>
internal sealed class AdLoadRetry(Component owner, string loadName, Action load)
{
    private int failures;

    public void Loaded() => failures = 0;

    public void Failed()
    {
        failures++;
        owner.Invoke(loadName, AdBackoff.DelaySeconds(failures), load);
    }
}
