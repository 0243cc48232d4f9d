namespace Game.Platform;

/// <summary>
/// Start-up of the fallback ad network's SDK. It reports completion on the main thread a frame later;
/// the ads subsystem gives it its real behaviour (start-up delay, formats).
/// </summary>
public static class FallbackAdSdk
{
    public static void Initialize(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        PlatformServices.MainThread.Post(completed);
    }
}
