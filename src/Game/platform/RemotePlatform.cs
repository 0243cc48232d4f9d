namespace Game.Platform;

/// <summary>
/// The remote-configuration and analytics platform's dependency check. The answer is a setting
/// ("platform.dependencyStatus", available by default) and arrives on the main thread a frame later.
/// </summary>
public static class RemotePlatform
{
    public static void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var status = PlatformServices.Settings.Dependency;
        PlatformServices.MainThread.Post(() => completed(status));
    }
}
