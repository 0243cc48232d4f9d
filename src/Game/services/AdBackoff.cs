namespace Game.Services;

/// <summary>The wait before the next load after <c>failures</c> failed loads in a row: 2, 4, 8, 16, 32, then 64 s.</summary>
public static class AdBackoff
{
    public static double DelaySeconds(int failures) => Math.Pow(2, Math.Clamp(failures, 0, 6));
}
